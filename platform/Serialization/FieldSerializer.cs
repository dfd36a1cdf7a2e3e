using System.Text.Json;

namespace Platform.Serialization;

/// <summary>
/// Reads and writes the serialized fields of components, assets and nested values (see <see cref="FieldPlan"/>).
/// Reading is an overlay: only keys present are set. Unknown keys and values of the wrong kind are reported
/// with file and JSON path and skipped; the rest still loads.
/// </summary>
public static class FieldSerializer
{
    public const string TypeKey = "$type";
    public const string NameKey = "$name";
    public const string AssetKey = "$asset";
    public const string RefKey = "$ref";
    public const string ComponentKey = "$component";
    public const string TemplateKey = "$template";
    internal const string CallsKey = "calls";

    /// <summary>How deep nested values may go; deeper is taken for a cycle.</summary>
    public const int MaxDepth = 64;

    /// <summary>Sets the fields of <paramref name="target"/> named in <paramref name="json"/>, except the <paramref name="skipKeys"/> the caller handles.</summary>
    public static void ReadFields(object target, JsonElement json, ReadContext context, string jsonPath = "", params string[] skipKeys) =>
        ReadFields(target, json, context, jsonPath, null, skipKeys);

    /// <summary>
    /// Reads the fields of a nested value whose holding field has <paramref name="holderRange"/>: the fields that
    /// carry a range check it.
    /// </summary>
    internal static void ReadFields(object target, JsonElement json, ReadContext context, string jsonPath, ValueRange? holderRange, params string[] skipKeys)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error(jsonPath, $"expected an object of fields for {target.GetType().FullName}, not {ContentJson.KindName(json.ValueKind)}");
            return;
        }
        var plan = FieldPlan.For(target.GetType());
        foreach (var property in json.EnumerateObject())
        {
            if (Array.IndexOf(skipKeys, property.Name) >= 0) continue;
            var path = ContentJson.Child(jsonPath, property.Name);
            var field = plan.Find(property.Name);
            if (field is null)
            {
                context.Error(path, plan.RefusalOf(property.Name));
                continue;
            }
            var range = field.RangeWithin(holderRange);
            if (!ValueReader.TryRead(property.Value, field.shape, field.GetValue(target), path, context, range, out var value)) continue;
            if (field.wholeNumber)
            {
                // The bound holds for what the field keeps: 0.5 under "above 0" is cut to 0, which is refused.
                value = WholeNumberAttribute.Cut(value);
                if (value is double or float && range?.RefusalOf(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)) is { } reason)
                {
                    context.Error(path, reason);
                    continue;
                }
            }
            field.SetValue(target, value);
        }
    }

    /// <summary>Writes every serialized field of <paramref name="source"/> as properties of the JSON object being written.</summary>
    public static void WriteFields(Utf8JsonWriter writer, object source, WriteContext context)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var field in FieldPlan.For(source.GetType()).fields)
        {
            writer.WritePropertyName(field.name);
            ValueWriter.Write(writer, field.GetValue(source), field.shape, context);
        }
    }

    /// <summary>Writes one value of the given declared type in content form.</summary>
    public static void WriteValue(Utf8JsonWriter writer, object? value, Type declaredType, WriteContext context) =>
        ValueWriter.Write(writer, value, TypeShape.Of(declaredType), context);
}
