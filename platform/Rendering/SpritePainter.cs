using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Paints a <see cref="SpriteRecipe"/> into a sprite's rectangle of its texture, on the CPU, then marks the texture
/// changed so a backend uploads it again. Each pixel takes the share of its square a shape covers (from the
/// shape's distance to the pixel's centre, so edges are smooth) and blends the shape's colour over the shapes before
/// it; the glyph's cells are sampled nine times a pixel. Only the sprite's rectangle, held to the texture, is touched,
/// and it is cleared first: a sprite enabled again (a clone sharing the texture) must not thicken its own edges.
/// The texture's rows are stored top row first, as backends upload them; the rectangle counts up from the bottom.
/// </summary>
public static class SpritePainter
{
    const int GlyphSamples = 3;

    /// <summary>Paints the sprite's recipe into its texture; false (told) when there is nothing it can paint into.</summary>
    public static bool Paint(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (sprite.recipe is not { } recipe || sprite.texture is not { } texture) return false;
        if (!texture.EnsurePixels() || texture.format != TextureFormat.RGBA32)
        {
            Log.Error($"Sprite \"{sprite.name}\" can't be painted: its texture \"{texture.name}\" ({texture.width}x{texture.height}, {texture.format}) takes no painted pixels.", sprite);
            return false;
        }
        Paint(texture, sprite.rect, recipe);
        texture.Apply();
        return true;
    }

    /// <summary>Paints a recipe into a rectangle (texture pixels, y up) of an RGBA texture that has its pixels.</summary>
    public static void Paint(Texture texture, Rect area, SpriteRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(recipe);
        if (texture.pixels is null || texture.format != TextureFormat.RGBA32 || !(area.width > 0f) || !(area.height > 0f)) return;
        int x0 = Math.Max(0, (int)MathF.Floor(area.xMin)), x1 = Math.Min(texture.width, (int)MathF.Ceiling(area.xMax));
        int y0 = Math.Max(0, (int)MathF.Floor(area.yMin)), y1 = Math.Min(texture.height, (int)MathF.Ceiling(area.yMax));
        float side = MathF.Min(area.width, area.height);
        for (int y = y0; y < y1; y++)
        {
            int row = ((texture.height - 1 - y) * texture.width + x0) * 4;
            Array.Clear(texture.pixels, row, (x1 - x0) * 4);
        }
        foreach (var shape in recipe.shapes ?? Enumerable.Empty<SpriteShape>())
        {
            if (shape is null) continue;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var centre = new Vector2(x + 0.5f - area.x, y + 0.5f - area.y);
                    float distance = Distance(shape, centre, area.size, side);
                    float coverage = Math.Clamp(0.5f - distance, 0f, 1f);
                    if (coverage > 0f) Blend(texture, x, y, shape.color, coverage);
                }
        }
        if (recipe.glyph is { Length: 1 } glyph) PaintGlyph(texture, area, recipe, glyph[0], x0, x1, y0, y1);
    }

    /// <summary>Signed distance in pixels from a point (pixels from the rectangle's lower-left) to the shape's edge: negative inside.</summary>
    public static float Distance(SpriteShape shape, Vector2 point, Vector2 size, float side)
    {
        var a = shape.a * size;
        var b = shape.b * size;
        var c = shape.c * size;
        float radius = shape.radius * side, width = shape.width * side;
        switch (shape.kind)
        {
            case SpriteShapeKind.Circle:
                return Vector2.Distance(point, a) - radius;
            case SpriteShapeKind.Ring:
                return MathF.Abs(Vector2.Distance(point, a) - radius) - width / 2f;
            case SpriteShapeKind.RoundedRect:
            {
                var min = Vector2.Min(a, b);
                var max = Vector2.Max(a, b);
                var half = (max - min) / 2f;
                float corner = MathF.Min(radius, MathF.Min(half.X, half.Y));
                var q = Vector2.Abs(point - (min + half)) - half + new Vector2(corner);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
            }
            case SpriteShapeKind.Triangle:
                return TriangleDistance(point, a, b, c);
            case SpriteShapeKind.Line:
            {
                var along = b - a;
                float length = along.LengthSquared();
                float t = length > 0f ? Math.Clamp(Vector2.Dot(point - a, along) / length, 0f, 1f) : 0f;
                return Vector2.Distance(point, a + along * t) - width / 2f;
            }
            default:
                return float.PositiveInfinity;
        }
    }

    // Outside: the distance to the nearest edge; inside: minus the distance to it.
    static float TriangleDistance(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float nearest = MathF.Min(SegmentDistance(p, a, b), MathF.Min(SegmentDistance(p, b, c), SegmentDistance(p, c, a)));
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool inside = (d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f);
        return inside ? -nearest : nearest;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var along = b - a;
        float length = along.LengthSquared();
        float t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, along) / length, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + along * t);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    static void PaintGlyph(Texture texture, Rect area, SpriteRecipe recipe, char glyph, int x0, int x1, int y0, int y1)
    {
        if (!IconFont.Has(glyph)) return;
        float height = recipe.glyphHeight * area.height, width = height * IconFont.Columns / IconFont.Rows;
        if (!(height > 0f)) return;
        var centre = area.position + recipe.glyphCentre * area.size;
        float left = centre.X - width / 2f, top = centre.Y + height / 2f;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int lit = 0;
                for (int sy = 0; sy < GlyphSamples; sy++)
                    for (int sx = 0; sx < GlyphSamples; sx++)
                    {
                        float px = x + (sx + 0.5f) / GlyphSamples, py = y + (sy + 0.5f) / GlyphSamples;
                        int column = (int)MathF.Floor((px - left) / width * IconFont.Columns);
                        int row = (int)MathF.Floor((top - py) / height * IconFont.Rows);
                        if (IconFont.IsLit(glyph, column, row)) lit++;
                    }
                if (lit > 0) Blend(texture, x, y, recipe.glyphColor, lit / (float)(GlyphSamples * GlyphSamples));
            }
    }

    /// <summary>Lays a colour over a pixel (x, y up from the bottom) at a coverage, as a painter's "over".</summary>
    static void Blend(Texture texture, int x, int y, Color color, float coverage)
    {
        var pixels = texture.pixels!;
        int at = ((texture.height - 1 - y) * texture.width + x) * 4;
        float sa = color.a / 255f * coverage, da = pixels[at + 3] / 255f;
        float oa = sa + da * (1f - sa);
        if (!(oa > 0f)) return;
        pixels[at] = Mix(color.r, pixels[at], sa, da, oa);
        pixels[at + 1] = Mix(color.g, pixels[at + 1], sa, da, oa);
        pixels[at + 2] = Mix(color.b, pixels[at + 2], sa, da, oa);
        pixels[at + 3] = (byte)MathF.Round(oa * 255f);
    }

    static byte Mix(byte source, byte under, float sa, float da, float oa) =>
        (byte)Math.Clamp(MathF.Round((source * sa + under * da * (1f - sa)) / oa), 0f, 255f);
}
