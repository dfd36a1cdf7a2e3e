using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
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
/// uploaded through the world backend, so an image used by both goes up once. Glyph runs use Raylib's built-in font
/// until the canvas hands over laid-out faces. Nothing allocates per call: text is encoded on the stack and the
/// scissor stack keeps its storage.
/// </summary>
internal sealed unsafe class RaylibUIBackend(RaylibRenderBackend textures) : IUIDrawBackend
{
    const int StackBytes = 1024;
    // rlgl's primitive number for triangles.
    const int Triangles = 0x0004;

    readonly List<Rect> _scissors = [];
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
        uint id = texture is null ? 0 : textures.UploadTexture(texture);
        Rlgl.SetTexture(id);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(color.r, color.g, color.b, color.a);
        Vertex(a, uvA);
        Vertex(b, uvB);
        Vertex(c, uvC);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Vertex(Vector2 point, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        Rlgl.Vertex2f(point.X, _screenHeight - point.Y);
    }

    [SkipLocalsInit]
    public void DrawGlyphRun(Font? font, ReadOnlySpan<char> text, Vector2 baselineStart, float fontSize, Color color, bool bold, bool italic)
    {
        if (text.IsEmpty) return;
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = needed > StackBytes ? ArrayPool<byte>.Shared.Rent(needed) : null;
        Span<byte> buffer = rented ?? stackalloc byte[StackBytes];
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            buffer[length] = 0;
            // The built-in face's baseline sits at about four fifths of its size below the top.
            var topLeft = new Vector2(baselineStart.X, _screenHeight - baselineStart.Y - fontSize * 0.8f);
            fixed (byte* utf8 = buffer)
                Raylib.DrawTextEx(Raylib.GetFontDefault(), (sbyte*)utf8, topLeft, fontSize, fontSize / 10f, ToRaylib(color));
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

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
