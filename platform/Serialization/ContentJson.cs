using System.Text.Json;

namespace Platform.Serialization;

/// <summary>How content files are parsed and how values are quoted in error messages.</summary>
internal static class ContentJson
{
    public static readonly JsonDocumentOptions documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Content files are data for people, never embedded in HTML: keep accents and quotes readable.
    public static readonly JsonWriterOptions writerOptions = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Parses a content file; null (with a readable error naming the line) when it is missing or malformed.</summary>
    public static JsonDocument? ParseFile(string path, string file, ContentErrors errors)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(file, "", $"cannot read the file: {e.Message}");
            return null;
        }
        return Parse(bytes, file, errors);
    }

    public static JsonDocument? Parse(ReadOnlyMemory<byte> bytes, string file, ContentErrors errors)
    {
        try { return JsonDocument.Parse(bytes, documentOptions); }
        catch (JsonException e)
        {
            errors.Add(file, "", Describe(e));
            return null;
        }
    }

    public static string Describe(JsonException e)
    {
        // The parser's own message ends with its zero-based position; people count lines from one.
        var message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return e.LineNumber is { } line
            ? $"malformed JSON at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {message}"
            : $"malformed JSON: {message}";
    }

    /// <summary>The value as it appears in the file, shortened for a message.</summary>
    public static string Quote(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a flag",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    public static string Child(string path, string key) => path + "/" + key;

    public static string Child(string path, int index) => path + "/" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
