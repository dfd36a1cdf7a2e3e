/*
 * Walks the serialized fields of each live asset depth first and reports bad or repeated
 * identifiers as content errors. Check owns the table of identifiers met so far and passes it to
 * each Walk, so repeats show up across assets. Walk hands marked fields to CheckIdentifier and
 * descends into the values IsNested accepts, building the path that the errors name.
 */
using System.Collections;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Content check: every field marked [AutoGuid] in an asset (nested values included) holds a GUID of 32 hex digits,
/// and no two objects of one type share one. Saved references and remote keys find assets by it.
/// </summary>
public sealed class AutoGuidRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        // Keyed by the holder's runtime type and field name, so two types may use the same GUID;
        // the inner map leads from identifier to the place that had it first.
        var seen = new Dictionary<(Type holder, string field), Dictionary<string, string>>();
        foreach (var asset in content.assets.all)
        {
            if (asset.isDestroyed) continue;
            var file = content.FileOf(asset);
            Walk(asset, "", file, seen, errors, new HashSet<object>(ReferenceEqualityComparer.Instance));
        }
    }

    static void Walk(object holder, string path, string file, Dictionary<(Type, string), Dictionary<string, string>> seen, ContentErrors errors, HashSet<object> visited)
    {
        // Compared by reference: a loop of nested values ends here, and a value reached twice
        // within one asset isn't reported as its own duplicate.
        if (!visited.Add(holder)) return;
        foreach (var field in FieldPlan.For(holder.GetType()).fields)
        {
            var fieldPath = path + "/" + field.name;
            var value = field.GetValue(holder);
            if (field.info.IsDefined(typeof(AutoGuidAttribute), inherit: true))
            {
                // A marked field that isn't a string arrives as null and is reported as empty.
                CheckIdentifier(holder.GetType(), field, value as string, fieldPath, file, seen, errors);
                continue;
            }
            if (value is IList list && value is not string)
            {
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is { } item && IsNested(item)) Walk(item, $"{fieldPath}/{i}", file, seen, errors, visited);
            }
            else if (value is not null && IsNested(value)) Walk(value, fieldPath, file, seen, errors, visited);
        }
    }

    static void CheckIdentifier(Type holder, SerializedField field, string? value, string path, string file,
        Dictionary<(Type, string), Dictionary<string, string>> seen, ContentErrors errors)
    {
        if (!IsCompactGuid(value))
        {
            errors.Add(file, path, string.IsNullOrEmpty(value)
                ? $"{field.name} is empty; it needs a GUID of 32 hex digits"
                : $"{field.name} \"{value}\" is not a GUID of 32 hex digits");
            return;
        }
        var key = (holder, field.name);
        // Letter case is ignored: "AB…" and "ab…" count as the same identifier.
        if (!seen.TryGetValue(key, out var holders)) seen[key] = holders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (holders.TryGetValue(value!, out var first))
            errors.Add(file, path, $"{field.name} \"{value}\" is already used by {first}; it must be unique among {holder.Name}s");
        else holders[value!] = file + " " + path;
    }

    static bool IsCompactGuid(string? value)
    {
        // Also turns down null and the 36-character form with hyphens.
        if (value is not { Length: 32 }) return false;
        foreach (var c in value)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>A [Serializable] value of our own whose fields belong to the asset; references lead elsewhere.</summary>
    static bool IsNested(object value)
    {
        var type = value.GetType();
        if (value is PlatformObject || type.IsPrimitive || type.IsEnum || value is string) return false;
        if ((type.Namespace ?? "").StartsWith("System", StringComparison.Ordinal)) return false;
        // The attribute must stand on the value's own class; one on a base class doesn't count.
        return type.IsDefined(typeof(SerializableAttribute), inherit: false);
    }
}
