using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// What the UI canvas draws with. Every rectangle and point is in window pixels, y up from the bottom-left; a
/// backend whose surface counts y down flips it itself. Scissors nest: a pushed rectangle clips to itself and to
/// every rectangle pushed before it until it is popped.
/// </summary>
public interface IUIDrawBackend
{
    /// <summary>Called once before a frame's UI; a recording starts afresh.</summary>
    void BeginFrame(int screenWidth, int screenHeight);

    /// <summary>A rectangle of a texture (null: a flat colour); <paramref name="uv"/> is normalised, y up from the image's bottom.</summary>
    void DrawQuad(Texture? texture, Rect screenRect, Rect uv, Color color);

    /// <summary>One triangle of a texture (null: a flat colour), for shapes a rectangle can't make (a radial fill).</summary>
    void DrawTriangle(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color);

    /// <summary>A run of text on one line, starting at its baseline's left end.</summary>
    void DrawGlyphRun(Font? font, ReadOnlySpan<char> text, Vector2 baselineStart, float fontSize, Color color, bool bold, bool italic);

    void PushScissor(Rect screenRect);

    void PopScissor();
}
