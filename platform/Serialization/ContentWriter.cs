/*
 * Turns live object trees and data assets into indented JSON text, leaving out values that equal
 * their defaults so that files hold only what was changed. Each public string method passes a
 * callback to Write, which owns the buffer and the JSON writer. Scenes and templates go through
 * WriteObject, which writes an object's own keys, then its transform, components and children,
 * calling itself for each child. Component and asset fields are handed to FieldSerializer together
 * with a WriteContext, which carries the file's roots and the optional error collector. An omitted
 * key means "default", so the defaults compared here must stay equal to those a loader assumes.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform.Assets;
using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>
/// Writes scenes, templates and assets in the shapes the loaders read: references inside the file become
/// "$ref" paths from its roots, template roots "$template" names, assets "$asset" names.
/// </summary>
public static class ContentWriter
{
    // The defaults a rect transform starts from, taken from a real one so they can't drift apart.
    static readonly Lazy<RectTransform> s_freshRect = new(() => SceneObject.CreateDormant("defaults", rect: true).rectTransform!);

    /// <summary>A scene file: { "objects": [ ... ] }.</summary>
    public static string WriteScene(IReadOnlyList<SceneObject> roots, ContentErrors? errors = null) =>
        Write(writer =>
        {
            // One context serves the whole scene and gets the full root list before anything is
            // written, so an early root's fields are written with the later roots already known.
            var context = new WriteContext(roots, errors);
            writer.WriteStartObject();
            writer.WriteStartArray("objects");
            foreach (var root in roots) WriteObject(writer, root, context);
            writer.WriteEndArray();
            writer.WriteEndObject();
        });

    /// <summary>A template file: the root object itself.</summary>
    public static string WriteTemplate(SceneObject root, ContentErrors? errors = null) =>
        Write(writer => WriteObject(writer, root, new WriteContext([root], errors)));

    /// <summary>An asset file: { "$type", "$name", fields... }.</summary>
    public static string WriteAsset(DataAsset asset, ContentErrors? errors = null) =>
        Write(writer =>
        {
            writer.WriteStartObject();
            writer.WriteString(FieldSerializer.TypeKey, asset.GetType().FullName);
            writer.WriteString(FieldSerializer.NameKey, asset.name);
            // An asset has no object tree, so the context gets null for its roots.
            FieldSerializer.WriteFields(writer, asset, new WriteContext(null, errors));
            writer.WriteEndObject();
        });

    /// <summary>One object and its descendants; keys at their defaults are left out.</summary>
    public static void WriteObject(Utf8JsonWriter writer, SceneObject obj, WriteContext context)
    {
        writer.WriteStartObject();
        writer.WriteString("name", obj.name);
        if (obj.tag != SceneObject.UntaggedTag) writer.WriteString("tag", obj.tag);
        if (obj.layer != 0) writer.WriteNumber("layer", obj.layer);
        if (!obj.activeSelf) writer.WriteBoolean("active", false);
        // The flag is written even when every rect value is at its default, since WriteTransform
        // may then write nothing that shows the object has a rect transform.
        if (obj.rectTransform is not null) writer.WriteBoolean("rect", true);
        WriteTransform(writer, obj.transform);

        // Destroyed components still in the list are dropped before the count is taken, so an
        // object with only destroyed ones gets no "components" key rather than an empty array.
        var components = obj.components.Where(c => !c.isDestroyed).ToList();
        if (components.Count > 0)
        {
            writer.WriteStartArray("components");
            foreach (var component in components)
            {
                writer.WriteStartObject();
                writer.WriteString(FieldSerializer.TypeKey, component.GetType().FullName);
                if (!component.enabled) writer.WriteBoolean("enabled", false);
                FieldSerializer.WriteFields(writer, component, context);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }

        var children = obj.children.Where(c => !c.isDestroyed).ToList();
        if (children.Count > 0)
        {
            writer.WriteStartArray("children");
            foreach (var child in children) WriteObject(writer, child, context);
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }

    /// <summary>Only the parts that differ from a fresh transform are written.</summary>
    static void WriteTransform(Utf8JsonWriter writer, Transform transform)
    {
        var rect = transform as RectTransform;
        // Null exactly when rect is null; the null-forgiving uses below rely on that pairing.
        var fresh = rect is null ? null : s_freshRect.Value;
        var position = transform.localPosition;
        var q = transform.localRotation;
        var scale = transform.localScale;
        bool rectDiffers = rect is not null && (rect.anchorMin != fresh!.anchorMin || rect.anchorMax != fresh.anchorMax || rect.pivot != fresh.pivot
            || rect.anchoredPosition != fresh.anchoredPosition || rect.sizeDelta != fresh.sizeDelta);
        // Leaves before the object is opened, so an unchanged transform adds no empty "transform"
        // key. With only the scale changed to (2, 2, 2), the result holds "scale" alone.
        if (position == Vector3.Zero && q == Quaternion.Identity && scale == Vector3.One && !rectDiffers) return;

        writer.WriteStartObject("transform");
        if (position != Vector3.Zero)
        {
            writer.WritePropertyName("position");
            ValueWriter.WriteFloats(writer, [position.X, position.Y, position.Z]);
        }
        // The comparison is exact, component by component: (0, 0, 0, -1) turns nothing yet is
        // still written. A NaN component also counts as different, and WriteNumber then throws.
        if (q != Quaternion.Identity)
        {
            // A quaternion object: euler angles would not read back exactly.
            writer.WriteStartObject("rotation");
            writer.WriteNumber("x", q.X);
            writer.WriteNumber("y", q.Y);
            writer.WriteNumber("z", q.Z);
            writer.WriteNumber("w", q.W);
            writer.WriteEndObject();
        }
        if (scale != Vector3.One)
        {
            writer.WritePropertyName("scale");
            ValueWriter.WriteFloats(writer, [scale.X, scale.Y, scale.Z]);
        }
        // True only for a rect transform, so rect and fresh are both set here. WriteVector2 then
        // drops each key that still matches.
        if (rectDiffers)
        {
            WriteVector2(writer, "anchorMin", rect!.anchorMin, fresh!.anchorMin);
            WriteVector2(writer, "anchorMax", rect.anchorMax, fresh.anchorMax);
            WriteVector2(writer, "pivot", rect.pivot, fresh.pivot);
            WriteVector2(writer, "anchoredPosition", rect.anchoredPosition, fresh.anchoredPosition);
            WriteVector2(writer, "sizeDelta", rect.sizeDelta, fresh.sizeDelta);
        }
        writer.WriteEndObject();
    }

    static void WriteVector2(Utf8JsonWriter writer, string key, Vector2 value, Vector2 fresh)
    {
        if (value == fresh) return;
        writer.WritePropertyName(key);
        ValueWriter.WriteFloats(writer, [value.X, value.Y]);
    }

    static string Write(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        // The inner using must end before the stream is read: disposing the writer flushes its
        // buffered bytes, and without that the text would be cut short or empty.
        using (var writer = new Utf8JsonWriter(stream, ContentJson.writerOptions)) write(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
