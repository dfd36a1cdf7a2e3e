using System.Text;

namespace Platform.UI;

/// <summary>
/// Rich text as plain text for a font that knows no tags: a sprite tag reads as the sprite's name, a line break tag
/// as a newline, and every other tag goes. A lone '&lt;' with no closing '&gt;' is text and stays.
/// </summary>
public static class RichTextPlainText
{
    const string SpriteTag = "sprite";
    const string BreakTag = "br";
    const string NameAttribute = "name";
    static readonly char[] s_brackets = ['<', '>'];

    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Most labels carry no tag at all; they are their own plain text.
        if (text.IndexOf('<') < 0) return text;
        var plain = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('<', i);
            int next = open < 0 ? -1 : text.IndexOfAny(s_brackets, open + 1);
            if (next < 0)
            {
                plain.Append(text, i, text.Length - i);
                break;
            }
            if (text[next] == '<')
            {
                // A tag holds no '<', so this one opened none: it is text, and the next may open a tag.
                plain.Append(text, i, next - i);
                i = next;
                continue;
            }
            plain.Append(text, i, open - i);
            AppendTag(plain, text.AsSpan(open + 1, next - open - 1));
            i = next + 1;
        }
        return plain.ToString();
    }

    // What a tag's inside (between the brackets) stands for in plain text.
    static void AppendTag(StringBuilder plain, ReadOnlySpan<char> tag)
    {
        var tagName = NameOf(tag);
        if (tagName.Equals(BreakTag, StringComparison.OrdinalIgnoreCase)) plain.Append('\n');
        else if (tagName.Equals(SpriteTag, StringComparison.OrdinalIgnoreCase)) plain.Append(AttributeValue(tag, NameAttribute));
    }

    // The tag's name: up to the first space, '=' or '/' (so "br/" and "sprite=Atlas" name br and sprite).
    static ReadOnlySpan<char> NameOf(ReadOnlySpan<char> tag)
    {
        tag = tag.TrimStart();
        int end = tag.IndexOfAny(" \t=/");
        return end < 0 ? tag : tag[..end];
    }

    // The value of an attribute written name=value or name="value"; empty when the tag has none.
    static ReadOnlySpan<char> AttributeValue(ReadOnlySpan<char> tag, string attribute)
    {
        for (int at = 0; at < tag.Length; at++)
        {
            // An attribute starts after a space and is followed by '='.
            if (at > 0 && !char.IsWhiteSpace(tag[at - 1])) continue;
            var rest = tag[at..];
            if (!rest.StartsWith(attribute, StringComparison.OrdinalIgnoreCase)) continue;
            var value = rest[attribute.Length..].TrimStart();
            if (value.IsEmpty || value[0] != '=') continue;
            value = value[1..].TrimStart();
            if (!value.IsEmpty && value[0] is '"' or '\'')
            {
                char quote = value[0];
                value = value[1..];
                int endQuote = value.IndexOf(quote);
                return endQuote < 0 ? value : value[..endQuote];
            }
            int end = value.IndexOfAny(" \t");
            // A self-closing slash right after the value belongs to the tag.
            return (end < 0 ? value : value[..end]).TrimEnd('/');
        }
        return [];
    }
}
