using System.Collections;
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Core;

namespace Kestrune.Common.Economy;

/// <summary>
/// Writes asset references in JSON as the asset's name and its identifier in square brackets ("Gold[5f3c...]"),
/// and reads them back through <see cref="IdentifiableResolver"/>. Handles members of any
/// <see cref="IdentifiableObject"/> type, arrays of them and lists of them. Mark a member with
/// <c>[JsonConverter(typeof(IdentifiableConverter))]</c>.
/// </summary>
/// <remarks>
/// <para>Reading never fails: a text that names no known asset, an array in which nothing resolves, and a JSON
/// null all leave the member as it was, so a saved or remote value naming a removed asset falls back to the
/// designer's. That needs the member's current value, which a plain converter is never given. So:</para>
/// <list type="bullet">
/// <item>Readers that fill existing objects (the save file, remote values) call
/// <see cref="Read(ref Utf8JsonReader, Type, object?)"/> with the member's current value and store what it returns:
/// the current value when nothing resolved, a list member cleared and refilled in place.</item>
/// <item>Through <see cref="JsonSerializer"/> (no current value) the read gives null for "nothing resolved";
/// a contract that keeps values should then leave the member alone.</item>
/// </list>
/// <para>A missing reference is written as JSON null (the system never writes one).</para>
/// </remarks>
public sealed class IdentifiableConverter : JsonConverterFactory
{
    static readonly ConcurrentDictionary<Type, JsonConverter> s_converters = new();

    public override bool CanConvert(Type typeToConvert) => Classify(typeToConvert, out _) != Shape.None;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        s_converters.GetOrAdd(typeToConvert, static t =>
        {
            if (Classify(t, out _) == Shape.None) throw new ArgumentException($"{t.FullName} is not an identifiable asset, nor an array or list of them.", nameof(t));
            return (JsonConverter)Activator.CreateInstance(typeof(MemberConverter<>).MakeGenericType(t))!;
        });

    /// <summary>"Name[identifier]".</summary>
    public static string GetReferenceText(IdentifiableObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return asset.name + "[" + asset.identifier + "]";
    }

    /// <summary>
    /// The identifier in a reference text: what stands between the last "[" and the last character. A text
    /// without "[" gives itself less its last character; an empty text, one ending in "[" and "[]" give none.
    /// </summary>
    public static string? ParseIdentifier(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int start = text.LastIndexOf('[') + 1;
        int length = text.Length - 1 - start;
        return length > 0 ? text.Substring(start, length) : null;
    }

    /// <summary>The asset with this identifier; none (and an error logged) when no resolver exists.</summary>
    public static IdentifiableObject? FindIdentifiable(string? identifier)
    {
        if (IdentifiableResolver.instance is not { } resolver)
        {
            Log.Error("No instance of " + nameof(IdentifiableResolver) + " found");
            return null;
        }
        return resolver.Resolve(identifier);
    }

    /// <summary>
    /// Reads a member of <paramref name="memberType"/> whose value is now <paramref name="current"/> and returns
    /// the value it should hold. The reader is left on the value's last token, as converters leave it.
    /// </summary>
    public static object? Read(ref Utf8JsonReader reader, Type memberType, object? current)
    {
        ArgumentNullException.ThrowIfNull(memberType);
        var shape = Classify(memberType, out var assetType);
        if (shape == Shape.None) throw new ArgumentException($"{memberType.FullName} is not an identifiable asset, nor an array or list of them.", nameof(memberType));
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return current;
            case JsonTokenType.String when shape == Shape.Single:
                return Lookup(reader.GetString(), assetType) ?? current;
            case JsonTokenType.StartArray when shape != Shape.Single:
                return ReadCollection(ref reader, shape, memberType, assetType, current);
            default:
                Log.Warning($"An asset reference of {memberType.Name} can't be read from a JSON {reader.TokenType}; the value is kept");
                reader.Skip();
                return current;
        }
    }

    /// <summary>Writes <paramref name="value"/>, a member of <paramref name="memberType"/>.</summary>
    public static void Write(Utf8JsonWriter writer, object? value, Type memberType)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(memberType);
        var shape = Classify(memberType, out _);
        if (shape == Shape.None) throw new ArgumentException($"{memberType.FullName} is not an identifiable asset, nor an array or list of them.", nameof(memberType));
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        if (shape == Shape.Single)
        {
            WriteOne(writer, value);
            return;
        }
        writer.WriteStartArray();
        foreach (var element in (IEnumerable)value) WriteOne(writer, element);
        writer.WriteEndArray();
    }

    static void WriteOne(Utf8JsonWriter writer, object? value)
    {
        if (value is IdentifiableObject asset) writer.WriteStringValue(GetReferenceText(asset));
        else writer.WriteNullValue();
    }

    static IdentifiableObject? Lookup(string? text, Type assetType)
    {
        if (ParseIdentifier(text) is not { } identifier) return null;
        if (FindIdentifiable(identifier) is not { } asset) return null;
        if (assetType.IsInstanceOfType(asset)) return asset;
        Log.Warning($"The reference \"{text}\" names {asset.name}, which is not a {assetType.Name}; the value is kept", asset);
        return null;
    }

    static object? ReadCollection(ref Utf8JsonReader reader, Shape shape, Type memberType, Type assetType, object? current)
    {
        var found = new List<IdentifiableObject>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                if (Lookup(reader.GetString(), assetType) is { } asset) found.Add(asset);
            }
            else
            {
                // Nulls and anything else name no asset.
                reader.Skip();
            }
        }
        if (found.Count == 0) return current;
        if (shape == Shape.Array)
        {
            var array = Array.CreateInstance(assetType, found.Count);
            for (int i = 0; i < found.Count; i++) array.SetValue(found[i], i);
            return array;
        }
        var list = current as IList ?? (IList)Activator.CreateInstance(memberType)!;
        list.Clear();
        foreach (var asset in found) list.Add(asset);
        return list;
    }

    enum Shape { None, Single, Array, List }

    static Shape Classify(Type type, out Type assetType)
    {
        assetType = type;
        if (typeof(IdentifiableObject).IsAssignableFrom(type)) return Shape.Single;
        if (type.IsSZArray && typeof(IdentifiableObject).IsAssignableFrom(type.GetElementType()))
        {
            assetType = type.GetElementType()!;
            return Shape.Array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && typeof(IdentifiableObject).IsAssignableFrom(type.GetGenericArguments()[0]))
        {
            assetType = type.GetGenericArguments()[0];
            return Shape.List;
        }
        return Shape.None;
    }

    /// <summary>The converter <see cref="JsonSerializer"/> uses for one member type; it has no current value to keep.</summary>
    sealed class MemberConverter<T> : JsonConverter<T>
    {
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            (T?)IdentifiableConverter.Read(ref reader, typeof(T), null);

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            IdentifiableConverter.Write(writer, value, typeof(T));
    }
}
