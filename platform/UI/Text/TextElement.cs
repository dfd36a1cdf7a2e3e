namespace Platform.UI;

/// <summary>
/// One element of parsed rich text: a character, a sprite, a line break or a pen move, with the index of its style
/// in <see cref="ParsedText.styles"/>. A character's drawn form is a slice of <see cref="ParsedText.displayText"/>.
/// </summary>
public readonly record struct TextElement(
    TextElementKind kind,
    int style,
    int codePoint = 0,
    int displayStart = 0,
    int displayLength = 0,
    int sprite = -1,
    bool smallCapital = false,
    TextLength amount = default)
{
    /// <summary>Counts toward the visible-character limit and the laid-out count: a character or a sprite.</summary>
    public bool isVisible => kind is TextElementKind.Character or TextElementKind.Sprite;

    public bool isWhiteSpace => kind == TextElementKind.Character && codePoint is ' ' or '\t' or '\u00A0' or '\u3000';
}
