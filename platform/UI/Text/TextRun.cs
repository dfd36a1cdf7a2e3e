using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Characters drawn in one go: a slice of the drawn text, its baseline start in label-local units (origin at the
/// rect's lower-left, y up), its size, colour and face. The glyphs follow each other by the face's own advances
/// times the size, with no kerning, as layout measured them; anything else (character spacing, a tab) starts a
/// new run. A turned run (<see cref="rotation"/>, degrees counter-clockwise about the glyph's centre) holds one
/// character.
/// </summary>
public readonly record struct TextRun(
    ReadOnlyMemory<char> text,
    Vector2 baselineStart,
    float fontSize,
    Color color,
    bool bold,
    bool italic,
    FontFace face,
    float rotation,
    int line,
    int link);
