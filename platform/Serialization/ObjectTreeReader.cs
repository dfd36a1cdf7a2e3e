/*
 * Turns JSON nodes into dormant scene objects, recursing through children and reporting bad input
 * to a shared error list while the rest goes on loading. Names, flags, layers and transforms are
 * applied at once, whereas each component is created and queued with its JSON and path. Resolving
 * drains that queue with a context that knows the roots, then binds events. Callers therefore read
 * every root first, resolve once afterwards, and keep the JsonDocument undisposed in between.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Assets;
using Platform.Core;
using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>
/// Builds dormant object trees (scene roots, templates) from their JSON, then resolves the references inside.
/// <see cref="ReadObject"/> builds the objects and components; component fields are filled by
/// <see cref="ResolveReferences"/>, once every root of the file exists, so a "$ref" may point anywhere in the file.
/// The JSON read must stay alive until then.
/// </summary>
public sealed class ObjectTreeReader(string file, ContentErrors errors)
{
    /// <summary>
    /// Keys accepted on an object node. The switch in ReadObject handles most of them; "name" and
    /// "rect" are read before it and are listed here so that they don't count as unknown.
    /// </summary>
    static readonly HashSet<string> s_objectKeys = ["name", "tag", "layer", "active", "rect", "transform", "components", "children"];

    /// <summary>
    /// Components waiting for their fields: ReadComponents adds to it and ResolveReferences empties
    /// it. The path is kept so that later errors still point at the right place.
    /// </summary>
    readonly List<(Component component, JsonElement json, string path)> _pending = [];

    public string file { get; } = file;
    public ContentErrors errors { get; } = errors;

    /// <summary>Where "$asset" references resolve; the running loop's database unless set.</summary>
    public AssetDatabase? assets { get; init; } = GameLoop.current?.assets;

    /// <summary>Where "$template" references resolve; the running loop's library unless set.</summary>
    public TemplateLibrary? templates { get; init; } = GameLoop.current?.templates;

    /// <summary>Builds one dormant object tree; null (with an error recorded) when the node is unusable.</summary>
    public SceneObject? ReadObject(JsonElement node, string jsonPath)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            Error(jsonPath, $"an object is a JSON object with at least a \"name\", not {ContentJson.KindName(node.ValueKind)}");
            return null;
        }

        // The name and the rect flag are looked up ahead of the loop because CreateDormant needs
        // both, wherever they stand in the JSON. A missing or wrongly typed one falls back to this
        // default, or to false, and the object is still built.
        var name = "SceneObject";
        if (node.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind == JsonValueKind.String) name = nameJson.GetString()!;
            else Error(ContentJson.Child(jsonPath, "name"), "\"name\" takes text");
        }
        bool rect = false;
        if (node.TryGetProperty("rect", out var rectJson))
        {
            if (rectJson.ValueKind is JsonValueKind.True or JsonValueKind.False) rect = rectJson.GetBoolean();
            else Error(ContentJson.Child(jsonPath, "rect"), "\"rect\" takes true or false");
        }

        var obj = SceneObject.CreateDormant(name, rect);
        // Properties are applied in file order, and a wrong value is reported and leaves the
        // object's current setting in place. A repeated key is handled each time: the last valid
        // "tag" wins, while a second "children" array adds to the first.
        foreach (var property in node.EnumerateObject())
        {
            var path = ContentJson.Child(jsonPath, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "tag":
                    if (value.ValueKind == JsonValueKind.String) obj.tag = value.GetString()!;
                    else Error(path, "\"tag\" takes text");
                    break;
                case "layer":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. It returns false for 1.5 or 3000000000, and -1 fails the last test;
                    // all three are reported.
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var layer) && layer >= 0) obj.layer = layer;
                    else Error(path, $"cannot read {ContentJson.Quote(value)} as a layer number");
                    break;
                case "active":
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActiveSelfDormant(value.GetBoolean());
                    else Error(path, "\"active\" takes true or false");
                    break;
                case "transform":
                    ReadTransform(obj.transform, value, path);
                    break;
                case "components":
                    ReadComponents(obj, value, path);
                    break;
                case "children":
                    ReadChildren(obj, value, path);
                    break;
                default:
                    // Reached by "name" and "rect" too, which the set lets through silently.
                    if (!s_objectKeys.Contains(property.Name)) Error(path, $"unknown key \"{property.Name}\" on an object");
                    break;
            }
        }
        return obj;
    }

    /// <summary>Fills the component fields read so far, resolving "$ref" paths against <paramref name="roots"/>, then binds their events.</summary>
    public void ResolveReferences(IReadOnlyList<SceneObject> roots)
    {
        var context = new ReadContext(file, errors) { assets = assets, templates = templates, roots = roots };
        // "$type" and "enabled" were used when the component was created and are not serialized
        // fields to look up, so they are skipped here.
        foreach (var (component, json, path) in _pending)
            FieldSerializer.ReadFields(component, json, context, path, FieldSerializer.TypeKey, "enabled");
        // Emptied so that a later call doesn't read the same components again.
        _pending.Clear();
        // Comes after the loop, so that every queued component has had its fields read before
        // events are bound.
        context.BindEvents();
    }

    void ReadChildren(SceneObject obj, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Error(path, "\"children\" takes an array of objects");
            return;
        }
        int i = 0;
        foreach (var childJson in value.EnumerateArray())
        {
            // An unusable child has already been reported and is left out, but the index still
            // advances: if element 0 is a number, the next child is reported under index 1, its
            // place in the JSON.
            if (ReadObject(childJson, ContentJson.Child(path, i)) is { } child) obj.AdoptChild(child);
            i++;
        }
    }

    void ReadComponents(SceneObject obj, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Error(path, "\"components\" takes an array of components");
            return;
        }
        // One instance covers the whole array, so what earlier entries claimed is known when later
        // ones are matched to components on the object.
        var claims = new ComponentClaims();
        int i = 0;
        foreach (var json in value.EnumerateArray())
        {
            // Incremented before the checks, so entries skipped by continue still count and paths
            // match the array positions.
            var at = ContentJson.Child(path, i++);
            if (json.ValueKind != JsonValueKind.Object)
            {
                Error(at, "a component is an object with \"$type\"");
                continue;
            }
            if (!json.TryGetProperty(FieldSerializer.TypeKey, out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            {
                Error(at, "a component needs \"$type\" with its full type name");
                continue;
            }
            var typeName = typeJson.GetString()!;
            var type = TypeRegistry.Resolve(typeName);
            // The registry limits which types content may name. An unresolved name and a resolved
            // type that isn't a component get different messages below.
            if (type is null || !typeof(Component).IsAssignableFrom(type))
            {
                Error(at, type is null
                    ? $"type \"{typeName}\" is not allowed in content (unknown, or not a component, data asset or [Serializable] type of a registered assembly)"
                    : $"type \"{typeName}\" is not a component");
                continue;
            }

            Component component;
            // These three exception types become a content error, and the next entry is tried;
            // others pass through to the caller.
            try { component = claims.ClaimOrAdd(obj, type); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or MissingMethodException)
            {
                Error(at, $"cannot add {typeName}: {e.Message}");
                continue;
            }
            // Set now, while the object is dormant, rather than with the fields. A wrong value is
            // reported, but the component is still queued.
            if (json.TryGetProperty("enabled", out var enabled))
            {
                if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) component.SetEnabledDormant(enabled.GetBoolean());
                else Error(ContentJson.Child(at, "enabled"), "\"enabled\" takes true or false");
            }
            // Fields wait because a "$ref" may name an object that has not been built yet.
            _pending.Add((component, json, at));
        }
    }

    void ReadTransform(Transform transform, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            Error(path, "\"transform\" takes an object");
            return;
        }
        // Transforms hold only numbers, so this context carries no asset or template source and
        // serves for error reporting.
        var context = new ReadContext(file, errors) { assets = null, templates = null };
        var rect = transform as RectTransform;
        // One buffer outside the loop, since stackalloc inside it would take more stack with each
        // property. ReadFloats refills the first three slots before each use.
        Span<float> parts = stackalloc float[4];
        foreach (var property in value.EnumerateObject())
        {
            var at = ContentJson.Child(path, property.Name);
            var json = property.Value;
            switch (property.Name)
            {
                case "position":
                    if (ReadFloats(json, 3, parts, at, context, transform.localPosition)) transform.localPosition = new Vector3(parts[0], parts[1], parts[2]);
                    break;
                case "scale":
                    if (ReadFloats(json, 3, parts, at, context, transform.localScale)) transform.localScale = new Vector3(parts[0], parts[1], parts[2]);
                    break;
                case "rotation":
                    ReadRotation(transform, json, at, context);
                    break;
                case "anchorMin" or "anchorMax" or "pivot" or "anchoredPosition" or "sizeDelta":
                    // The break inside leaves just the switch, so the remaining transform keys are
                    // still read.
                    if (rect is null)
                    {
                        Error(at, $"\"{property.Name}\" belongs to a rect object; set \"rect\": true on it");
                        break;
                    }
                    ReadRectField(rect, property.Name, json, at, context);
                    break;
                default:
                    Error(at, $"unknown key \"{property.Name}\" in a transform");
                    break;
            }
        }
    }

    /// <summary>
    /// The JSON kind picks the form: an array such as [0, 90, 0] goes to Rotations.Euler as three
    /// angles, and everything else is read as a quaternion.
    /// </summary>
    static void ReadRotation(Transform transform, JsonElement json, string path, ReadContext context)
    {
        Span<float> parts = stackalloc float[4];
        if (json.ValueKind == JsonValueKind.Array)
        {
            // An array is euler degrees; a quaternion is always spelled out as an object.
            if (ReadFloats(json, 3, parts, path, context, Vector3.Zero)) transform.localRotation = Rotations.Euler(parts[0], parts[1], parts[2]);
            return;
        }
        var q = transform.localRotation;
        // Starts from the current rotation, so a part that the reader leaves untouched keeps its
        // value.
        parts[0] = q.X; parts[1] = q.Y; parts[2] = q.Z; parts[3] = q.W;
        if (ValueReader.TryReadFloats(json, 4, parts, path, context, "a rotation quaternion"))
            transform.localRotation = new Quaternion(parts[0], parts[1], parts[2], parts[3]);
    }

    /// <summary>
    /// Expects one of the five keys that ReadTransform lets through. Both switches treat any other
    /// key as sizeDelta, so a new key needs a case in each of them as well as in ReadTransform.
    /// </summary>
    static void ReadRectField(RectTransform rect, string key, JsonElement json, string path, ReadContext context)
    {
        Span<float> parts = stackalloc float[4];
        var current = key switch
        {
            "anchorMin" => rect.anchorMin,
            "anchorMax" => rect.anchorMax,
            "pivot" => rect.pivot,
            "anchoredPosition" => rect.anchoredPosition,
            _ => rect.sizeDelta,
        };
        parts[0] = current.X;
        parts[1] = current.Y;
        // On failure the rect is left as it was; the setter runs after a complete read.
        if (!ValueReader.TryReadFloats(json, 2, parts, path, context, key)) return;
        var v = new Vector2(parts[0], parts[1]);
        switch (key)
        {
            case "anchorMin": rect.anchorMin = v; break;
            case "anchorMax": rect.anchorMax = v; break;
            case "pivot": rect.pivot = v; break;
            case "anchoredPosition": rect.anchoredPosition = v; break;
            default: rect.sizeDelta = v; break;
        }
    }

    /// <summary>
    /// Preloads the current vector and then overwrites it from the JSON. The span needs room for at
    /// least three floats, and its contents count only when the result is true.
    /// </summary>
    static bool ReadFloats(JsonElement json, int count, Span<float> parts, string path, ReadContext context, Vector3 current)
    {
        parts[0] = current.X;
        parts[1] = current.Y;
        parts[2] = current.Z;
        return ValueReader.TryReadFloats(json, count, parts, path, context, "a vector of 3");
    }

    void Error(string path, string message) => errors.Add(file, path, message);
}
