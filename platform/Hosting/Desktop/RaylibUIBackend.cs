using System.Numerics;
using System.Text;
using Platform.UI;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Font = Platform.Rendering.Font;
using Rect = Platform.Rendering.Rect;
using Texture = Platform.Rendering.Texture;

namespace Platform.Hosting.Desktop;

/// <summary>
/// Draws the UI canvas into the current Raylib frame. The canvas speaks window pixels with y up; Raylib counts y
/// down from the top, so every rectangle, point and texture row is flipped here and nowhere else. Textures are
/// uploaded through the world backend, so an image used by both goes up once. Glyph runs are drawn a character at a
/// time from the fonts the labels' faces were read from (<see cref="RaylibGlyphFonts"/>). Nothing allocates per call
/// once a font is loaded: the scissor stack keeps its storage.
/// </summary>
internal sealed class RaylibUIBackend(RaylibRenderBackend textures) : IUIDrawBackend, IDisposable
{
    // rlgl's primitive number for quads.
    const int Quads = 0x0007;

    readonly List<Rect> _scissors = [];
    readonly RaylibGlyphFonts _fonts = new();
    int _screenHeight;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        if (_scissors.Count > 0) Raylib.EndScissorMode();
        _scissors.Clear();
    }

    public void DrawQuad(Texture? texture, Rect screenRect, Rect uv, Color color)
    {
        var destination = new Rectangle(screenRect.x, _screenHeight - screenRect.yMax, screenRect.width, screenRect.height);
        uint id = texture is null ? 0 : textures.UploadTexture(texture);
        if (id == 0)
        {
            Raylib.DrawRectangleRec(destination, ToRaylib(color));
            return;
        }
        var source = new Rectangle(uv.x * texture!.width, (1f - uv.yMax) * texture.height, uv.width * texture.width, uv.height * texture.height);
        var handle = new Texture2D { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawTexturePro(handle, source, destination, Vector2.Zero, 0f, ToRaylib(color));
    }

    public void DrawTriangle(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color)
    {
        // Raylib culls what turns clockwise as seen on the window; the flip below keeps the turn as seen, so the test
        // can be made in the canvas's y-up space, where counter-clockwise is a positive cross product.
        if ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y) < 0f)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
        }
        // Sent as a quad with its last corner doubled: switching rlgl to triangles starts its next batch entry on the
        // default texture, so a textured triangle came out white; quads keep the texture set here. Without a texture
        // the default one (white) lets the vertex colour through, where 0 would keep whatever was bound last.
        uint id = texture is null ? 0 : textures.UploadTexture(texture);
        Rlgl.SetTexture(id != 0 ? id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.r, color.g, color.b, color.a);
        Vertex(a, uvA);
        Vertex(b, uvB);
        Vertex(c, uvC);
        Vertex(c, uvC);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Vertex(Vector2 point, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        Rlgl.Vertex2f(point.X, _screenHeight - point.Y);
    }

    /// <summary>
    /// Draws each character where the layout put it: the pen moves by the face's own advance times the size, with no
    /// kerning, so text lines up with what the layout measured (links, sprites, wrapping). The glyph images come from
    /// the face's font file, or the built-in font for a face with none. Raylib sizes a font by ascent plus descent and
    /// hangs glyphs from the line's top; the layout's size is the em, its point the baseline, so both are converted.
    /// </summary>
    public void DrawGlyphRun(Font? font, ReadOnlySpan<char> text, Vector2 baselineStart, float fontSize, Color color, bool bold, bool italic)
    {
        if (text.IsEmpty || !(fontSize > 0f)) return;
        var face = FontLibrary.For(font).Pick(bold, italic);
        float height = fontSize * (face.ascent + face.descent);
        Raylib_cs.Font drawn = default;
        bool own = face.filePath is { } path && _fonts.TryGet(path, height, out drawn);
        if (!own) drawn = Raylib.GetFontDefault();
        // The built-in font's size is its full cell, as the built-in face's ascent and descent add up to one em.
        float size = own ? height : fontSize;
        float top = _screenHeight - baselineStart.Y - face.ascent * fontSize;
        float x = baselineStart.X;
        var tint = ToRaylib(color);
        // A face without a bold cut is thickened by a second pass one pixel over; a missing italic stays upright.
        bool thicken = face.emboldened;
        foreach (var rune in text.EnumerateRunes())
        {
            int codepoint = rune.Value;
            float advance = face.Advance(codepoint) * fontSize;
            if (!Rune.IsWhiteSpace(rune))
            {
                var at = new Vector2(x, top);
                // The built-in font's glyphs have widths of their own: each is centred in the cell the layout gave it,
                // on whole pixels, so the pixel font stays crisp.
                if (!own) at = new Vector2(MathF.Round(x + (advance - Raylib.GetGlyphAtlasRec(drawn, codepoint).Width * size / drawn.BaseSize) / 2f), MathF.Round(top));
                Raylib.DrawTextCodepoint(drawn, codepoint, at, size, tint);
                if (thicken) Raylib.DrawTextCodepoint(drawn, codepoint, at + Vector2.UnitX, size, tint);
            }
            x += advance;
        }
    }

    public void Dispose() => _fonts.Dispose();

    public void PushScissor(Rect screenRect)
    {
        var clipped = _scissors.Count > 0 ? UIRects.Intersect(_scissors[^1], screenRect) : screenRect;
        _scissors.Add(clipped);
        Apply(clipped);
    }

    public void PopScissor()
    {
        if (_scissors.Count == 0) throw new InvalidOperationException("PopScissor without a matching PushScissor.");
        _scissors.RemoveAt(_scissors.Count - 1);
        if (_scissors.Count > 0) Apply(_scissors[^1]);
        else Raylib.EndScissorMode();
    }

    void Apply(Rect clip)
    {
        // Raylib flushes its batch at each change, so what was drawn before keeps the old clip.
        int x = (int)MathF.Floor(clip.xMin), top = (int)MathF.Floor(_screenHeight - clip.yMax);
        int right = (int)MathF.Ceiling(clip.xMax), bottom = (int)MathF.Ceiling(_screenHeight - clip.yMin);
        Raylib.BeginScissorMode(x, top, Math.Max(0, right - x), Math.Max(0, bottom - top));
    }

    static Raylib_cs.Color ToRaylib(Color color) => new(color.r, color.g, color.b, color.a);
}
