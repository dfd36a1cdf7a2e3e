using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// What a layout depends on besides the parsed text: the faces, the label's font size and colour, its rect's size
/// (a width of 0 or less does not wrap), wrapping, the default alignment and how many characters may show.
/// </summary>
public readonly record struct TextLayoutSettings(
    FontFaces faces,
    float fontSize,
    Color color,
    Vector2 size,
    bool wordWrap = true,
    TextAlignment alignment = TextAlignment.Left,
    int maxVisibleCharacters = int.MaxValue)
{
    // Compared for every label a layout pass or a draw reads: field by field, without the generated comparers.
    public bool Equals(TextLayoutSettings other) =>
        ReferenceEquals(faces, other.faces) && fontSize.Equals(other.fontSize) && color == other.color && size.Equals(other.size)
        && wordWrap == other.wordWrap && alignment == other.alignment && maxVisibleCharacters == other.maxVisibleCharacters;

    public override int GetHashCode() => HashCode.Combine(faces, fontSize, color, size, wordWrap, alignment, maxVisibleCharacters);
}
