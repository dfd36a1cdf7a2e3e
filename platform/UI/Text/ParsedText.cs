namespace Platform.UI;

/// <summary>
/// Rich text with its tags read: the elements in order with their styles, the sprites and links the tags named,
/// the plain text (no tags, line breaks as '\n') and the text as drawn (small capitals raised). Made once per source
/// text and style sheet, and never changed after, so labels showing the same text share it.
/// </summary>
public sealed class ParsedText
{
    internal ParsedText(string source, string plainText, string displayText, TextElement[] elements,
        TextElementStyle[] styles, TextSprite[] sprites, string[] linkIds)
    {
        this.source = source;
        this.plainText = plainText;
        this.displayText = displayText;
        elementArray = elements;
        styleArray = styles;
        spriteArray = sprites;
        this.linkIds = linkIds;
        foreach (var element in elements)
            if (element.isVisible) visibleCount++;
    }

    /// <summary>The parse of no text.</summary>
    public static readonly ParsedText empty = new("", "", "", [], [], [], []);

    public string source { get; }

    /// <summary>The text without its tags; &lt;br&gt; and newlines as '\n'; sprites leave nothing.</summary>
    public string plainText { get; }

    /// <summary>The characters as drawn, which text runs slice.</summary>
    public string displayText { get; }

    // Arrays for layout, which walks them every time a label changes and must not box an enumerator.
    internal readonly TextElement[] elementArray;
    internal readonly TextElementStyle[] styleArray;
    internal readonly TextSprite[] spriteArray;

    public IReadOnlyList<TextElement> elements => elementArray;

    public IReadOnlyList<TextElementStyle> styles => styleArray;

    public IReadOnlyList<TextSprite> sprites => spriteArray;

    /// <summary>The id of each link, in the order the links open in the text.</summary>
    public IReadOnlyList<string> linkIds { get; }

    /// <summary>Characters and sprites (a sprite is one).</summary>
    public int visibleCount { get; }
}
