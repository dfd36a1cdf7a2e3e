/*
 * Writes an object's serialized fields as JSON and reads such JSON back over an existing object.
 * Write and Read handle the text and the outer token, and WriteObject and ReadObject walk the
 * fields that FieldPlan gives for the type. Both choose in the same order for each field:
 * references go to IdentifiableConverter, nested serializable objects recurse, and the rest goes
 * to System.Text.Json. Because reading works on current values, a member missing from the JSON
 * keeps what it had.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrune.Common.Economy;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.References;

/// <summary>
/// A small stand-in for the save file's JSON: an object's serialized fields through System.Text.Json, members
/// marked for <see cref="IdentifiableConverter"/> handed to it with their current value, as the save reader will.
/// </summary>
internal static class SaveJson
{
    /// <summary>
    /// Without this setting, writing NaN or an infinity as a number would throw.
    /// </summary>
    static readonly JsonSerializerOptions s_options = new() { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    public static string Write(object value)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, as that flushes its buffered text.
        using (var writer = new Utf8JsonWriter(stream)) WriteObject(writer, value);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads <paramref name="json"/> over <paramref name="target"/> (a box for a struct) and returns it.</summary>
    public static T Read<T>(string json, T target) where T : notnull
    {
        // Reflection sets the fields of a struct inside this box, and the cast at the end copies
        // the result out. A class instance is changed directly.
        object box = target;
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        reader.Read();
        ReadObject(ref reader, box);
        return (T)box;
    }

    static bool IsReference(FieldInfo info) =>
        info.GetCustomAttribute<JsonConverterAttribute>()?.ConverterType == typeof(IdentifiableConverter);

    /// <summary>
    /// Types in System namespaces are excluded because many are marked serializable too, and those
    /// belong to the JSON serializer.
    /// </summary>
    static bool IsNested(Type type) => type.IsDefined(typeof(SerializableAttribute), false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    static void WriteObject(Utf8JsonWriter writer, object value)
    {
        writer.WriteStartObject();
        foreach (var field in FieldPlan.For(value.GetType()).fields)
        {
            writer.WritePropertyName(field.name);
            var member = field.GetValue(value);
            if (IsReference(field.info)) IdentifiableConverter.Write(writer, member, field.fieldType);
            else if (member is not null && IsNested(field.fieldType)) WriteObject(writer, member);
            else JsonSerializer.Serialize(writer, member, field.fieldType, s_options);
        }
        writer.WriteEndObject();
    }

    static void ReadObject(ref Utf8JsonReader reader, object target)
    {
        var plan = FieldPlan.For(target.GetType());
        // The loop ends at the closing brace, which works only if each branch leaves the reader on
        // the last token of its value.
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = plan.Find(reader.GetString()!) ?? throw new JsonException($"unknown member {reader.GetString()}");
            reader.Read();
            var current = field.GetValue(target);
            if (IsReference(field.info))
            {
                field.SetValue(target, IdentifiableConverter.Read(ref reader, field.fieldType, current));
            }
            else if (current is not null && IsNested(field.fieldType))
            {
                ReadObject(ref reader, current);
                // For a struct member, current is a boxed copy, so the changes are lost unless it
                // is stored back.
                field.SetValue(target, current);
            }
            else
            {
                field.SetValue(target, JsonSerializer.Deserialize(ref reader, field.fieldType, s_options));
            }
        }
    }
}
