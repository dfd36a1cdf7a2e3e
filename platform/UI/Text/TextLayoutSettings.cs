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
    int maxVisibleCharacters = int.MaxValue);
