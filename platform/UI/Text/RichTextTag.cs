namespace Platform.UI;

/// <summary>
/// The syntax of one tag between '&lt;' and '&gt;': an optional '/', a name, an optional "=value" and
/// "key=value" attributes, each value bare or in single or double quotes; a key alone (a flag such as "tint") has
/// the value "". Names and keys are lower-cased; values keep their case. Anything else (a stray quote, a space
/// before '=', a character no name has) is no tag.
/// </summary>
internal sealed class RichTextTag
{
    public string name = "";
    public bool closing;
    public string? value;
    public readonly List<KeyValuePair<string, string>> attributes = [];

    public string? Attribute(string key)
    {
        foreach (var (k, v) in attributes)
            if (k == key) return v;
        return null;
    }

    /// <summary>Reads the inside of a tag; false when it is no tag.</summary>
    public static bool TryRead(ReadOnlySpan<char> inside, out RichTextTag tag)
    {
        tag = new RichTextTag();
        int at = 0;
        if (at < inside.Length && inside[at] == '/') { tag.closing = true; at++; }
        tag.name = ReadName(inside, ref at);
        if (tag.name.Length == 0) return false;
        if (at < inside.Length && inside[at] == '=')
        {
            at++;
            if (!TryReadValue(inside, ref at, out var value)) return false;
            tag.value = value;
        }
        while (at < inside.Length)
        {
            if (inside[at] != ' ') return false;
            while (at < inside.Length && inside[at] == ' ') at++;
            if (at == inside.Length) break;
            var key = ReadName(inside, ref at);
            if (key.Length == 0) return false;
            if (at == inside.Length || inside[at] == ' ')
            {
                tag.attributes.Add(new(key, ""));
                continue;
            }
            if (inside[at] != '=') return false;
            at++;
            if (!TryReadValue(inside, ref at, out var value)) return false;
            tag.attributes.Add(new(key, value));
        }
        return true;
    }

    static string ReadName(ReadOnlySpan<char> text, ref int at)
    {
        int start = at;
        while (at < text.Length && (char.IsAsciiLetter(text[at]) || text[at] == '-')) at++;
        return text[start..at].ToString().ToLowerInvariant();
    }

    static bool TryReadValue(ReadOnlySpan<char> text, ref int at, out string value)
    {
        value = "";
        if (at < text.Length && text[at] is '"' or '\'')
        {
            char quote = text[at];
            int close = text[(at + 1)..].IndexOf(quote);
            if (close < 0) return false;
            value = text.Slice(at + 1, close).ToString();
            at += close + 2;
            return at == text.Length || text[at] == ' ';
        }
        int start = at;
        while (at < text.Length && text[at] != ' ')
        {
            if (text[at] is '"' or '\'' or '=') return false;
            at++;
        }
        value = text[start..at].ToString();
        return true;
    }
}
