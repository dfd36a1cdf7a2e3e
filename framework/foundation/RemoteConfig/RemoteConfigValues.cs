using System.Text.Json;
using Platform.Core;

namespace Kestrune.Common;

/// <summary>
/// The fetched app configuration: one JSON object of keys to values. A value is a JSON object laid over an object,
/// or a single number, flag or text for one member. The getters give the type's default for an absent key; the
/// Try forms also say when a present value is of the wrong kind, so a bad value is never read as 0.
/// </summary>
internal sealed class RemoteConfigValues
{
    static readonly JsonDocumentOptions s_documentOptions = new() { MaxDepth = 64 };

    readonly Dictionary<string, JsonElement> _values;

    RemoteConfigValues(Dictionary<string, JsonElement> values, string source)
    {
        _values = values;
        this.source = source;
    }

    public static RemoteConfigValues empty { get; } = new([], "no remote values");

    /// <summary>Where the values were read (a file's path or an address), named in every message about them.</summary>
    public string source { get; }

    public int count => _values.Count;

    /// <summary>Parses the text fetched from <paramref name="source"/>; throws <see cref="JsonException"/> when it is not one JSON object.</summary>
    public static RemoteConfigValues Parse(string json, string source)
    {
        using var document = JsonDocument.Parse(json, s_documentOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the remote values must be one JSON object of keys, not a JSON {document.RootElement.ValueKind}");
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            if (values.ContainsKey(entry.Name))
                Log.Warning($"Remote value \"{entry.Name}\" is given twice in {source}; the last one is used");
            values[entry.Name] = entry.Value.Clone();
        }
        return new RemoteConfigValues(values, source);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool TryGetElement(string key, out JsonElement value) => _values.TryGetValue(key, out value);

    /// <summary>The JSON text of an object value, or none. A text value is taken as JSON text, as services store it.</summary>
    public string? GetJson(string key)
    {
        if (!_values.TryGetValue(key, out var value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
    }

    public string GetString(string key) => TryGetString(key, out var value) ? value : "";

    public int GetInt(string key) => TryGetInt(key, out var value) ? value : 0;

    public long GetLong(string key) => TryGetLong(key, out var value) ? value : 0;

    public float GetFloat(string key) => TryGetFloat(key, out var value) ? value : 0f;

    public bool GetBool(string key) => TryGetBool(key, out var value) && value;

    public bool TryGetString(string key, out string value)
    {
        value = "";
        if (!_values.TryGetValue(key, out var element) || element.ValueKind != JsonValueKind.String) return false;
        value = element.GetString() ?? "";
        return true;
    }

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        return _values.TryGetValue(key, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    public bool TryGetLong(string key, out long value)
    {
        value = 0;
        return _values.TryGetValue(key, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out value);
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        if (!_values.TryGetValue(key, out var element) || element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var number)) return false;
        value = (float)number;
        return float.IsFinite(value);
    }

    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        if (!_values.TryGetValue(key, out var element)) return false;
        switch (element.ValueKind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: return true;
            default: return false;
        }
    }
}
