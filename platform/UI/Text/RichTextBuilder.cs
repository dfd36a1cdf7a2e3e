/*
 * Walks the source once from left to right and turns it into the element, style, sprite and link
 * lists of a ParsedText. Read splits text into tags and characters; TryApply changes the running
 * state for a tag, while Character, LineBreak and Emit append elements carrying the index of the
 * style then in force. State changes go through Restyle, and StyleIndex lists a style only once an
 * element needs it. A named style sends its own tags back through Read, so nested walks share all
 * state and output. Nothing is cleared between builds, so one instance serves one Build call.
 */
using System.Globalization;
using System.Text;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// One parse of rich text: walks the source, applies each tag to the state it changes and emits the elements.
/// A '&lt;' that starts no tag this parser knows, with a value it can read, is an ordinary character, so a bad
/// tag shows as written. A closing tag of a known name with nothing open is dropped: styles close what they
/// opened, and an extra close must not print.
/// </summary>
internal sealed class RichTextBuilder
{
    /// <summary>
    /// Expansions run at depths 0 to 7, so a style that names itself is read eight times and then
    /// stops.
    /// </summary>
    const int MaxStyleDepth = 8;
    // Styles that name other styles several times fan out: the depth limit alone would let one style tag cost
    // k^8 expansions. Each style the text itself names may bring at most this many more.
    const int MaxNestedExpansions = 64;

    readonly StyleSheet? _sheet;
    /// <summary>
    /// Line breaks go into this text but not into _display, so an element's display offset is no
    /// index into it.
    /// </summary>
    readonly StringBuilder _plain = new();
    readonly StringBuilder _display = new();
    readonly List<TextElement> _elements = [];
    readonly List<TextElementStyle> _styles = [];
    readonly List<TextSprite> _sprites = [];
    readonly List<string> _links = [];

    /// <summary>
    /// The last entry is in force, and a closing tag brings back the one before it.
    /// </summary>
    readonly List<Color> _colors = [];
    readonly List<TextLength> _sizes = [];
    readonly List<float> _rotations = [];
    /// <summary>
    /// Null stands for a style that wasn't found, so its closing tag still has an entry to take
    /// off.
    /// </summary>
    readonly List<TextStyle?> _openStyles = [];
    /// <summary>
    /// The tag counts are depths, not flags: after two opening b tags and one closing tag the text
    /// is still bold.
    /// </summary>
    int _bold, _italic, _subscript, _smallCaps, _noBreak, _styleDepth, _nestedExpansions;
    /// <summary>
    /// Index into _links, or -1 outside a link.
    /// </summary>
    int _link = -1;
    /// <summary>
    /// Single slots, not stacks: a closing tag clears the value, even where an outer tag had set
    /// another.
    /// </summary>
    TextLength? _characterSpacing, _monoSpacing, _indent, _lineHeight;
    TextAlignment? _alignment;

    TextElementStyle _style = TextElementStyle.plain;
    /// <summary>
    /// Below zero while _style isn't yet in _styles.
    /// </summary>
    int _styleIndex = -1;

    public RichTextBuilder(StyleSheet? sheet) => _sheet = sheet;

    public ParsedText Build(string source)
    {
        Read(source);
        return new ParsedText(source, _plain.ToString(), _display.ToString(), [.. _elements], [.. _styles], [.. _sprites], [.. _links]);
    }

    void Read(ReadOnlySpan<char> text)
    {
        int at = 0;
        while (at < text.Length)
        {
            char c = text[at];
            if (c == '<')
            {
                // Stops at whichever bracket comes first. In "1 < 2 <b>" the first '<' meets
                // another '<' before any '>', so it is printed and the real tag is still read.
                int close = text[(at + 1)..].IndexOfAny('<', '>');
                if (close >= 0 && text[at + 1 + close] == '>' && TryApply(text.Slice(at + 1, close)))
                {
                    // The offset counts from after the '<', so both brackets are added: for "<b>"
                    // at 0 it is 1, and reading goes on at 3.
                    at += close + 2;
                    continue;
                }
            }
            // Dropping '\r' makes "\r\n" a single break; a lone '\r' leaves nothing.
            if (c == '\r') { at++; continue; }
            if (c == '\n') { LineBreak(); at++; continue; }
            // A surrogate pair becomes one element, so it counts as one character; an unpaired
            // half goes through alone.
            int length = char.IsHighSurrogate(c) && at + 1 < text.Length && char.IsLowSurrogate(text[at + 1]) ? 2 : 1;
            Character(text.Slice(at, length));
            at += length;
        }
    }

    /// <summary>
    /// False makes Read print the '&lt;' and carry on just after it, so each case must refuse
    /// before it changes any state.
    /// </summary>
    bool TryApply(ReadOnlySpan<char> inside)
    {
        if (!RichTextTag.TryRead(inside, out var tag)) return false;
        bool bare = tag.value is null && tag.attributes.Count == 0;
        switch (tag.name)
        {
            case "b": return bare && Count(ref _bold, tag.closing);
            case "i": return bare && Count(ref _italic, tag.closing);
            case "sub": return bare && Count(ref _subscript, tag.closing);
            case "smallcaps": return bare && Count(ref _smallCaps, tag.closing);
            case "nobr": return bare && Count(ref _noBreak, tag.closing);
            case "br": return bare && !tag.closing && LineBreak();
            case "color": return tag.attributes.Count == 0 && Push(_colors, tag, TryParseColor);
            case "size": return tag.attributes.Count == 0 && Push(_sizes, tag, (string v, out TextLength l) => TextLength.TryParse(v, allowPercent: true, out l));
            case "rotate": return tag.attributes.Count == 0 && Push(_rotations, tag, TryParseAngle);
            case "cspace": return Set(ref _characterSpacing, tag, allowPercent: false);
            case "mspace": return Set(ref _monoSpacing, tag, allowPercent: false);
            case "line-height": return Set(ref _lineHeight, tag, allowPercent: true);
            // The style's indent sets where later lines start; the element emitted here moves the
            // pen on the current line. Set has already filled the slot when it is read.
            case "indent": return Set(ref _indent, tag, allowPercent: true) && (tag.closing || Emit(TextElementKind.Indent, _indent!.Value));
            case "space":
                return !tag.closing && tag.attributes.Count == 0 && TextLength.TryParse(tag.value, allowPercent: false, out var space)
                    && Emit(TextElementKind.Space, space);
            case "align": return Align(tag);
            case "link": return Link(tag);
            case "sprite": return Sprite(tag);
            case "style": return Style(tag);
            default: return false;
        }
    }

    bool Count(ref int depth, bool closing)
    {
        // Stopping at zero matters: were a stray close to give -1, the next opening tag would only
        // reach 0 and have no effect.
        if (closing) { if (depth > 0) depth--; }
        else depth++;
        Restyle();
        return true;
    }

    /// <summary>
    /// Func can't carry an out parameter, hence a delegate of its own.
    /// </summary>
    delegate bool ValueParser<T>(string text, out T value);

    bool Push<T>(List<T> stack, RichTextTag tag, ValueParser<T> parse)
    {
        if (tag.closing)
        {
            if (tag.value is not null) return false;
            if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
        }
        else
        {
            // The value is parsed before the stack is touched, so a bad one leaves the state as it
            // was.
            if (tag.value is null || !parse(tag.value, out var value)) return false;
            stack.Add(value);
        }
        Restyle();
        return true;
    }

    bool Set(ref TextLength? slot, RichTextTag tag, bool allowPercent)
    {
        if (tag.attributes.Count > 0) return false;
        if (tag.closing)
        {
            if (tag.value is not null) return false;
            slot = null;
        }
        else
        {
            if (!TextLength.TryParse(tag.value, allowPercent, out var length)) return false;
            slot = length;
        }
        Restyle();
        return true;
    }

    /// <summary>
    /// Layout reads alignment from a line's first element, so a tag in mid-line shows from the next
    /// line on.
    /// </summary>
    bool Align(RichTextTag tag)
    {
        if (tag.attributes.Count > 0) return false;
        if (tag.closing)
        {
            if (tag.value is not null) return false;
            _alignment = null;
        }
        else
        {
            TextAlignment? alignment = tag.value?.ToLowerInvariant() switch
            {
                "left" => TextAlignment.Left,
                "center" => TextAlignment.Center,
                "right" => TextAlignment.Right,
                _ => null,
            };
            if (alignment is null) return false;
            _alignment = alignment;
        }
        Restyle();
        return true;
    }

    bool Link(RichTextTag tag)
    {
        if (tag.attributes.Count > 0) return false;
        if (tag.closing)
        {
            if (tag.value is not null) return false;
            _link = -1;
        }
        else
        {
            if (tag.value is null) return false;
            // Links are numbered by opening order, so two with the same id stay distinct. Opening
            // one inside another replaces it, and the close then leaves no link at all.
            _link = _links.Count;
            _links.Add(tag.value);
        }
        Restyle();
        return true;
    }

    // <sprite name=X>, <sprite name="X" tint=1> or <sprite name="X" tint>; a value before the name (an atlas) is
    // allowed and unused, since sprites are found by their own name.
    bool Sprite(RichTextTag tag)
    {
        if (tag.closing) return false;
        string? name = null;
        bool tinted = false;
        foreach (var (key, value) in tag.attributes)
        {
            switch (key)
            {
                case "name": name = value; break;
                // A bare tint has the value "" and so tints, as "1" does; "2" falls to the default
                // and the whole tag prints as written.
                case "tint" when value is "" or "0" or "1": tinted = value != "0"; break;
                default: return false;
            }
        }
        if (string.IsNullOrEmpty(name)) return false;
        _sprites.Add(new TextSprite(name, RichTextResources.FindSprite(name), tinted));
        Emit(TextElementKind.Sprite, default, sprite: _sprites.Count - 1);
        return true;
    }

    // A style stands for its opening tags here and its closing tags at </style>; names match in any case.
    bool Style(RichTextTag tag)
    {
        if (tag.attributes.Count > 0) return false;
        if (tag.closing)
        {
            if (tag.value is not null) return false;
            if (_openStyles.Count == 0) return true;
            var open = _openStyles[^1];
            _openStyles.RemoveAt(_openStyles.Count - 1);
            if (open is not null) Expand(open.closingTags);
            return true;
        }
        if (string.IsNullOrEmpty(tag.value)) return false;
        var style = Find(tag.value);
        // An unknown style is reported but still accepted, so its tags vanish from the text
        // instead of printing.
        if (style is null)
            RichTextResources.ReportOnce("style:" + tag.value,
                $"Rich text style \"{tag.value}\" is not in {(_sheet is null ? "a style sheet (the label has none)" : $"style sheet \"{_sheet.name}\"")}; its text is left unstyled.");
        _openStyles.Add(style);
        if (style is not null) Expand(style.openingTags);
        return true;
    }

    /// <summary>
    /// The first style of that name wins; null entries in the sheet are passed over.
    /// </summary>
    TextStyle? Find(string name)
    {
        if (_sheet is null) return null;
        foreach (var style in _sheet.styles)
            if (style is not null && string.Equals(style.name, name, StringComparison.OrdinalIgnoreCase)) return style;
        return null;
    }

    void Expand(string? tags)
    {
        if (string.IsNullOrEmpty(tags)) return;
        if (_styleDepth >= MaxStyleDepth)
        {
            RichTextResources.ReportOnce("style depth", $"Rich text styles nest deeper than {MaxStyleDepth}; the deeper ones are left out.");
            return;
        }
        // Depth zero means the text itself named the style, which starts a new count. Of the
        // expansions nested under it, the 64th is read and the 65th is left out; empty tag strings
        // returned earlier and don't count.
        if (_styleDepth == 0) _nestedExpansions = 0;
        else if (++_nestedExpansions > MaxNestedExpansions)
        {
            RichTextResources.ReportOnce("style expansions", $"A rich text style brings in more than {MaxNestedExpansions} other styles; the rest are left out.");
            return;
        }
        // Raised only around Read, so styles met inside see themselves as nested.
        _styleDepth++;
        Read(tags);
        _styleDepth--;
    }

    bool LineBreak()
    {
        _plain.Append('\n');
        Emit(TextElementKind.LineBreak, default);
        return true;
    }

    void Character(ReadOnlySpan<char> text)
    {
        // The pair is joined into one code point, which is what the face is asked to measure.
        int codePoint = text.Length == 2 ? char.ConvertToUtf32(text[0], text[1]) : text[0];
        _plain.Append(text);
        int start = _display.Length;
        // Only single-char lower-case letters are raised. With small capitals on, "aB" stays "aB"
        // in the plain text and is "AB" in the display text, the first marked small so that layout
        // shrinks it.
        bool small = _smallCaps > 0 && text.Length == 1 && char.IsLower(text[0]);
        if (small)
        {
            char upper = char.ToUpperInvariant(text[0]);
            _display.Append(upper);
            codePoint = upper;
        }
        else _display.Append(text);
        _elements.Add(new TextElement(TextElementKind.Character, StyleIndex(), codePoint, start, text.Length, smallCapital: small));
    }

    bool Emit(TextElementKind kind, TextLength amount, int sprite = -1)
    {
        _elements.Add(new TextElement(kind, StyleIndex(), sprite: sprite, amount: amount));
        return true;
    }

    /// <summary>
    /// Adds the style on first use, so tags with no element between them leave no entry:
    /// "&lt;b&gt;&lt;i&gt;x" lists only the bold italic one.
    /// </summary>
    int StyleIndex()
    {
        if (_styleIndex < 0)
        {
            _styleIndex = _styles.Count;
            _styles.Add(_style);
        }
        return _styleIndex;
    }

    void Restyle()
    {
        var style = new TextElementStyle
        {
            bold = _bold > 0,
            italic = _italic > 0,
            color = _colors.Count > 0 ? _colors[^1] : null,
            size = _sizes.Count > 0 ? _sizes[^1] : null,
            subscript = _subscript > 0,
            smallCaps = _smallCaps > 0,
            rotation = _rotations.Count > 0 ? _rotations[^1] : 0f,
            characterSpacing = _characterSpacing,
            monoSpacing = _monoSpacing,
            indent = _indent,
            alignment = _alignment,
            lineHeight = _lineHeight,
            link = _link,
            noBreak = _noBreak > 0,
        };
        // A tag that changes nothing, such as b inside bold, keeps the index, so layout needn't
        // split the run there.
        if (style == _style) return;
        _style = style;
        // Styles already listed aren't searched: in "a<b>b</b>c" the last letter gets a third
        // entry equal to the first.
        _styleIndex = -1;
    }

    /// <summary>
    /// Exponents, spaces and a decimal comma are refused whatever the machine's culture. The finite
    /// test is still needed, since "NaN" parses under these styles.
    /// </summary>
    static bool TryParseAngle(string text, out float degrees) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out degrees)
        && float.IsFinite(degrees);

    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour's name.</summary>
    internal static bool TryParseColor(string text, out Color color)
    {
        color = default;
        if (text.Length is 4 or 5 && text[0] == '#')
        {
            // Each short digit is doubled: "#F80" needs 1 + 3 * 2 = 7 chars, with digit i written
            // at 2i - 1 and 2i, giving "#FF8800".
            Span<char> full = stackalloc char[1 + (text.Length - 1) * 2];
            full[0] = '#';
            for (int i = 1; i < text.Length; i++) full[2 * i - 1] = full[2 * i] = text[i];
            return Color.TryParseHex(full.ToString(), out color);
        }
        if (text.StartsWith('#')) return Color.TryParseHex(text, out color);
        Color? named = text.ToLowerInvariant() switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => Color.red,
            "green" => Color.green,
            "blue" => Color.blue,
            "yellow" => Color.yellow,
            "grey" or "gray" => Color.gray,
            "orange" => new Color(255, 128, 0),
            "purple" => new Color(160, 32, 240),
            _ => null,
        };
        color = named ?? default;
        return named is not null;
    }
}
