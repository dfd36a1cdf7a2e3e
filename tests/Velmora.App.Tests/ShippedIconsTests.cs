/*
 * Loads the icon folder of the shipped content into an asset database and judges the sprites by
 * their rectangles and pixels. Load errors are checked first, then the required names and the
 * sprite count, and last the painting itself: enough opaque pixels in each sprite, and no overlap
 * between sprites of one texture.
 */
using Platform.Assets;
using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Serialization;

namespace Velmora.App.Tests;

/// <summary>The icons under content/ are painted at load: every sprite shows something, and the names texts use exist.</summary>
public sealed class ShippedIconsTests
{
    static readonly string[] s_named = ["Coin", "Time", "balance_positive", "balance_negative", "panel", "button", "pointer", "check", "handle", "arrow"];

    [Fact]
    public void EverySpriteIsPaintedInsideItsTextureAndTheNamedOnesExist()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new PlatformOptions { dataDirectory = folder.path, logToConsole = false });
        var assets = new AssetDatabase();
        var errors = new ContentErrors(logEach: false);

        assets.LoadAll(Path.Combine(AppContext.BaseDirectory, "content", "assets", "icons"), errors);

        Assert.True(errors.count == 0, errors.ToString());
        var sprites = assets.FindAll<Sprite>();
        Assert.Empty(s_named.Except(sprites.Select(s => s.name)));
        Assert.True(sprites.Length >= 28, $"{sprites.Length} sprites");
        // A sprite is blank when under an eighth of its area is opaque: one of 64 by 64 needs 512
        // such pixels.
        var blank = sprites.Where(s => OpaquePixels(s) < s.rect.width * s.rect.height / 8f).Select(s => s.name);
        Assert.Empty(blank);
        // The ordinal name order takes each pair once and keeps a sprite from being compared with
        // itself.
        var overlapping = sprites.SelectMany(a => sprites.Where(b => string.CompareOrdinal(a.name, b.name) < 0 && a.texture == b.texture && Overlap(a.rect, b.rect)).Select(b => $"{a.name}/{b.name}"));
        Assert.Empty(overlapping);
    }

    static int OpaquePixels(Sprite sprite)
    {
        var texture = sprite.texture!;
        int count = 0;
        // The row is flipped because the rect counts y from the bottom and the pixels start at the
        // top: in a texture 64 high, y 0 reads row 63.
        for (int y = (int)sprite.rect.yMin; y < (int)sprite.rect.yMax; y++)
            for (int x = (int)sprite.rect.xMin; x < (int)sprite.rect.xMax; x++)
                if (texture.pixels![((texture.height - 1 - y) * texture.width + x) * 4 + 3] > 200) count++;
        return count;
    }

    /// <summary>
    /// Strict comparisons let neighbours share an edge: x ranges 0 to 16 and 16 to 32 do not
    /// overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
