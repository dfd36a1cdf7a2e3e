/*
 * Turns a JSON reference into the live asset, object or component it names. TryRead gathers and
 * checks the keys, then either looks an asset up in the context's database, or finds a scene
 * object (by path among the context's roots, or by name in its template library) and has TrySelect
 * narrow it to something the expected type can hold. FindPath and TrySelect add nothing to the
 * error list themselves; TryRead turns their failures into messages at the JSON path. The
 * context's roots must be set before a "$ref" is read, or the reference is refused.
 */
using System.Text.Json;
using Platform.Assets;
using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>Reads { "$asset" }, { "$ref", "$component" } and { "$template", "$component" } references.</summary>
internal static class ReferenceReader
{
    /// <summary>
    /// The kind test has to come first, because TryGetProperty throws on anything but an object.
    /// "$component" alone doesn't make a reference, as it only refines one of the other keys.
    /// </summary>
    public static bool IsReference(JsonElement json) =>
        json.ValueKind == JsonValueKind.Object
        && (json.TryGetProperty(FieldSerializer.AssetKey, out _) || json.TryGetProperty(FieldSerializer.RefKey, out _) || json.TryGetProperty(FieldSerializer.TemplateKey, out _));

    /// <summary>Reads a reference to something of <paramref name="expected"/> type; false (reported) when it can't be resolved.</summary>
    public static bool TryRead(JsonElement json, Type expected, string path, ReadContext context, out object? value)
    {
        value = null;
        // An explicit null is a valid reference to nothing: the result is true with a null value,
        // so callers that need a target must test for null themselves.
        if (json.ValueKind == JsonValueKind.Null) return true;
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error(path, $"expected a reference ({{\"$asset\": ...}}, {{\"$ref\": ...}} or {{\"$template\": ...}}) or null, not {ContentJson.KindName(json.ValueKind)} {ContentJson.Quote(json)}");
            return false;
        }

        string? asset = null, reference = null, template = null, component = null;
        foreach (var property in json.EnumerateObject())
        {
            // Checked for each key before its name is looked at, so GetString below can't return
            // null.
            if (property.Value.ValueKind != JsonValueKind.String)
            {
                context.Error(ContentJson.Child(path, property.Name), $"\"{property.Name}\" takes a name, not {ContentJson.KindName(property.Value.ValueKind)}");
                return false;
            }
            var text = property.Value.GetString()!;
            switch (property.Name)
            {
                case FieldSerializer.AssetKey: asset = text; break;
                case FieldSerializer.RefKey: reference = text; break;
                case FieldSerializer.TemplateKey: template = text; break;
                case FieldSerializer.ComponentKey: component = text; break;
                // Unknown keys are refused rather than skipped, so a misspelt "$component" can't
                // quietly select something else.
                default:
                    context.Error(ContentJson.Child(path, property.Name), $"unknown key \"{property.Name}\" in a reference");
                    return false;
            }
        }
        // Counts the kinds of reference given. { "$ref": "A", "$template": "B" } gives 0 + 1 + 1 =
        // 2 and is refused, and { "$component": "C" } alone gives 0 and is refused too.
        int kinds = (asset is null ? 0 : 1) + (reference is null ? 0 : 1) + (template is null ? 0 : 1);
        if (kinds != 1)
        {
            context.Error(path, "a reference names exactly one of \"$asset\", \"$ref\" or \"$template\"");
            return false;
        }

        if (asset is not null)
        {
            if (component is not null)
            {
                context.Error(path, "\"$component\" goes with \"$ref\" or \"$template\", not \"$asset\"");
                return false;
            }
            return TryFindAsset(asset, expected, path, context, out value);
        }

        SceneObject? target;
        if (reference is not null)
        {
            if (context.roots is null)
            {
                context.Error(path, $"\"$ref\": \"{reference}\" points into a scene or template, and this file has no objects");
                return false;
            }
            target = FindPath(context.roots, reference);
            if (target is null)
            {
                context.Error(path, $"no object at \"{reference}\"");
                return false;
            }
        }
        else
        {
            if (context.templates is null)
            {
                context.Error(path, $"no template library to find template \"{template}\" in");
                return false;
            }
            target = context.templates.Resolve(template!, context.errors, out var failure);
            if (target is null)
            {
                // The library's own explanation is preferred; the plain message covers a null
                // result that came without one.
                context.Error(path, failure ?? $"no template \"{template}\"");
                return false;
            }
        }

        if (TrySelect(target, component, expected, out value, out var reason)) return true;
        context.Error(path, reason!);
        return false;
    }

    static bool TryFindAsset(string name, Type expected, string path, ReadContext context, out object? value)
    {
        value = null;
        if (context.assets is null)
        {
            context.Error(path, $"no asset database to find asset \"{name}\" in");
            return false;
        }
        // The lookup is by type as well as name, so the same name may be used by assets of
        // unrelated types. Only a single match is accepted: picking one of several would make the
        // result depend on their order.
        var matches = context.assets.Lookup(expected, name);
        switch (matches.Count)
        {
            case 1:
                value = matches[0];
                return true;
            case 0:
                context.Error(path, $"no asset \"{name}\" of type {expected.FullName}");
                return false;
            default:
                context.Error(path, $"asset name \"{name}\" is ambiguous for {expected.FullName}: {string.Join(", ", matches.Select(m => m.GetType().FullName))}");
                return false;
        }
    }

    /// <summary>The object at a "Root/Child" path: the first segment names a root, the rest its descendants.</summary>
    public static SceneObject? FindPath(IReadOnlyList<SceneObject> roots, string path)
    {
        // For "A/B/C" the slash is at 1, so the root name is "A" and "B/C" goes to that root's
        // Find. Without a slash the whole path is the root's name.
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.name != rootName || root.isDestroyed) continue;
            // The first living root of that name settles the search: when the rest of the path
            // isn't found under it, later roots with the same name are not tried.
            return slash < 0 ? root : root.Find(path[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>
    /// Picks what a reference to <paramref name="target"/> means: the named component when given; otherwise the field's
    /// type decides (the object, its transform, or its first component of that type).
    /// </summary>
    public static bool TrySelect(SceneObject target, string? componentName, Type expected, out object? value, out string? reason)
    {
        value = null;
        reason = null;
        if (componentName is not null)
        {
            var type = TypeRegistry.Resolve(componentName);
            // The registry also allows data assets and [Serializable] values, so a name it knows
            // still has to be checked for being a component.
            if (type is null || !typeof(Component).IsAssignableFrom(type))
            {
                reason = $"\"$component\": type \"{componentName}\" is not an allowed component type";
                return false;
            }
            var component = target.GetComponent(type);
            if (component is null)
            {
                reason = $"object \"{target.name}\" has no {type.FullName}";
                return false;
            }
            // The named component exists but may not fit the field. Without this test the mismatch
            // would only surface when the value is stored or cast.
            if (!expected.IsInstanceOfType(component))
            {
                reason = $"{type.FullName} is not a {expected.FullName}";
                return false;
            }
            value = component;
            return true;
        }

        // True for SceneObject and for whatever it derives from or implements, object included.
        // Such a field gets the object itself, so a component can only reach it through
        // "$component".
        if (expected.IsAssignableFrom(typeof(SceneObject)))
        {
            value = target;
            return true;
        }
        if (typeof(Transform).IsAssignableFrom(expected))
        {
            // The object may have a plain Transform where the field wants a more derived one, so
            // the actual instance is tested.
            if (expected.IsInstanceOfType(target.transform))
            {
                value = target.transform;
                return true;
            }
            reason = $"object \"{target.name}\" has no {expected.Name} (set \"rect\": true on it)";
            return false;
        }
        foreach (var component in target.components)
        {
            // Destroyed components are passed over, and the first match in the object's component
            // order wins when several fit.
            if (!component.isDestroyed && expected.IsInstanceOfType(component))
            {
                value = component;
                return true;
            }
        }
        reason = $"object \"{target.name}\" has no component of type {expected.FullName}";
        return false;
    }
}
