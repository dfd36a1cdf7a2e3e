/*
 * Checks the pixels that SpritePainter leaves in a texture, first by calling it directly and then
 * through loading content. The direct tests paint a recipe into one half of a small RGBA texture
 * and read single pixels back as hex colours, inside the sprite's rectangle and outside it. The
 * loading test goes through a scene fixture instead, and also looks at the texture's version and
 * the error log.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering;

/// <summary>
/// Recipes painted into the right half of a 32 × 16 texture: a 16-pixel sprite at (16, 0). Pixels are read by
/// column and by row up from the bottom, as the sprite's rectangle counts them.
/// </summary>
public sealed class SpritePainterTests
{
    static readonly Rect Half = new(16, 0, 16, 16);

    /// <summary>
    /// Positions, radius and width are fractions of the sprite, not pixels: in a 16-pixel sprite a
    /// radius of 0.25 is 4 pixels.
    /// </summary>
    static SpriteShape Shape(SpriteShapeKind kind, string color, Vector2 a = default, Vector2 b = default, Vector2 c = default, float radius = 0f, float width = 0f) =>
        new() { kind = kind, color = Color.FromHex(color), a = a, b = b, c = c, radius = radius, width = width };

    static string PixelAt(Texture texture, int x, int y)
    {
        // Rows are stored from the top down, four bytes a pixel, so y is flipped. In a 32 by 16
        // texture (24, 8) is stored row 7: (7 * 32 + 24) * 4 = byte 992.
        int at = ((texture.height - 1 - y) * texture.width + x) * 4;
        var p = texture.pixels!;
        return new Color(p[at], p[at + 1], p[at + 2], p[at + 3]).ToHex();
    }

    /// <summary>
    /// A row gives a pixel that must have the colour and one that must stay empty, both in texture
    /// pixels. The sprite starts at x 16, so its centre (0.5, 0.5) is pixel (24, 8). The ring's
    /// radius of 0.375 is 6 pixels, which puts x 30 on its band. In the overlap row the blue has
    /// alpha 0x80, about half, so red falls from 255 to 127 (7F) and blue rises to 128 (80).
    /// </summary>
    public static TheoryData<string, SpriteRecipe, int, int, string, int, int> Recipes => new()
    {
        { "a circle", new() { shapes = [Shape(SpriteShapeKind.Circle, "#3366CC", a: new(0.5f, 0.5f), radius: 0.25f)] }, 24, 8, "#3366CCFF", 17, 1 },
        { "a circle larger than its sprite stays in its rectangle", new() { shapes = [Shape(SpriteShapeKind.Circle, "#3366CC", a: new(0.5f, 0.5f), radius: 1f)] }, 16, 8, "#3366CCFF", 15, 8 },
        { "a ring leaves its middle empty", new() { shapes = [Shape(SpriteShapeKind.Ring, "#11AA22", a: new(0.5f, 0.5f), radius: 0.375f, width: 0.1875f)] }, 30, 8, "#11AA22FF", 24, 8 },
        { "a rounded rect leaves its corners out", new() { shapes = [Shape(SpriteShapeKind.RoundedRect, "#884400", a: Vector2.Zero, b: Vector2.One, radius: 0.25f)] }, 24, 8, "#884400FF", 16, 0 },
        { "a triangle points up", new() { shapes = [Shape(SpriteShapeKind.Triangle, "#FFFFFF", a: Vector2.Zero, b: Vector2.UnitX, c: new(0.5f, 1f))] }, 24, 2, "#FFFFFFFF", 17, 14 },
        { "a line has its width", new() { shapes = [Shape(SpriteShapeKind.Line, "#000000", a: new(0f, 0.5f), b: new(1f, 0.5f), width: 0.25f)] }, 20, 8, "#000000FF", 20, 14 },
        { "later shapes lie over earlier ones", new()
            {
                shapes = [Shape(SpriteShapeKind.RoundedRect, "#FF0000", a: Vector2.Zero, b: Vector2.One), Shape(SpriteShapeKind.Circle, "#0000FF80", a: new(0.5f, 0.5f), radius: 0.25f)],
            }, 24, 8, "#7F0080FF", 8, 8 },
        // At 14 of 16 pixels high each of the glyph's seven rows is two pixels: the bar is rows 7 and 8.
        { "a glyph lights its cells", new() { glyph = "-", glyphColor = Color.FromHex("#FFEE00"), glyphHeight = 0.875f }, 24, 8, "#FFEE00FF", 24, 12 },
        { "null shapes paint none under the glyph", new() { shapes = null, glyph = "-", glyphColor = Color.FromHex("#FFEE00"), glyphHeight = 0.875f }, 24, 8, "#FFEE00FF", 24, 12 },
        { "a null glyph paints none over the shapes", new() { shapes = [Shape(SpriteShapeKind.Circle, "#3366CC", a: new(0.5f, 0.5f), radius: 0.25f)], glyph = null }, 24, 8, "#3366CCFF", 17, 1 },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void ARecipePaintsItsShapesIntoTheSpritesRectangleOnly(string shown, SpriteRecipe recipe, int x, int y, string painted, int outsideX, int outsideY)
    {
        var texture = Texture.Create(32, 16, TextureFormat.RGBA32);

        SpritePainter.Paint(texture, Half, recipe);

        // Assert.True is used for its message, which names the recipe and the pixel.
        Assert.True(PixelAt(texture, x, y) == painted, $"{shown}: ({x}, {y}) is {PixelAt(texture, x, y)}");
        Assert.True(PixelAt(texture, outsideX, outsideY) == "#00000000", $"{shown}: ({outsideX}, {outsideY}) is {PixelAt(texture, outsideX, outsideY)}");
        // This pixel lies in the left half, outside the sprite's rectangle, whatever the recipe.
        Assert.Equal("#00000000", PixelAt(texture, 8, 8));
    }

    [Fact]
    public void PaintingAgainGivesTheSamePixelsAsOnceAndLeavesTheRestAlone()
    {
        // The circle is half transparent, so a second coat blended over the first would come out
        // stronger and show up in the comparison.
        var recipe = new SpriteRecipe { shapes = [Shape(SpriteShapeKind.Circle, "#3366CC80", a: new(0.5f, 0.5f), radius: 0.3f)], glyph = "-" };
        var once = Texture.Create(32, 16, TextureFormat.RGBA32);
        SpritePainter.Paint(once, Half, recipe);
        var twice = Texture.Create(32, 16, TextureFormat.RGBA32);
        // The texture starts full of old bytes, 200 or C8 in hex. The left half must keep them,
        // and in the right half none may shine through, or it would differ from the texture
        // painted once from empty.
        Array.Fill(twice.pixels!, (byte)200);

        SpritePainter.Paint(twice, Half, recipe);
        SpritePainter.Paint(twice, Half, recipe);

        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 32; x++)
                Assert.True(PixelAt(twice, x, y) == (x < 16 ? "#C8C8C8C8" : PixelAt(once, x, y)), $"({x}, {y}) is {PixelAt(twice, x, y)}");
    }

    [Fact]
    public void ALoadedSpritePaintsItsSizedTextureAndMarksItChangedAndOneWithoutRoomIsTold()
    {
        using var game = new SceneFixture();
        game.WriteContent("assets/Atlas.json", """{ "$type": "Platform.Rendering.Texture", "$name": "Atlas", "width": 32, "height": 16 }""");
        game.WriteContent("assets/Empty.json", """{ "$type": "Platform.Rendering.Texture", "$name": "Empty" }""");
        game.WriteContent("assets/Dot.json", """
            { "$type": "Platform.Rendering.Sprite", "$name": "Dot", "texture": { "$asset": "Atlas" }, "rect": { "x": 16, "y": 0, "width": 16, "height": 16 },
              "recipe": { "shapes": [ { "kind": "Circle", "color": "#3366CC", "a": [0.5, 0.5], "radius": 0.25 } ] } }
            """);
        game.WriteContent("assets/Lost.json", """
            { "$type": "Platform.Rendering.Sprite", "$name": "Lost", "texture": { "$asset": "Empty" }, "rect": { "width": 8, "height": 8 },
              "recipe": { "glyph": "A" } }
            """);

        // Loading is what triggers the painting here; the test itself makes no call to
        // SpritePainter.
        game.loop.LoadContent(logEach: false);

        var atlas = game.loop.assets.Get<Texture>("Atlas");
        Assert.Equal("#3366CCFF", PixelAt(atlas, 24, 8));
        // The version stands at 1 after loading, so the painting was counted as one change of the
        // texture.
        Assert.Equal(1, atlas.version);
        Assert.Null(game.loop.assets.Get<Texture>("Empty").pixels);
        // Single also shows that the sprite with room, Dot, logged no error.
        var told = Assert.Single(game.log.At(LogLevel.Error));
        Assert.StartsWith("Sprite \"Lost\" can't be painted: its texture \"Empty\" (0x0", told.message, StringComparison.Ordinal);
    }
}
