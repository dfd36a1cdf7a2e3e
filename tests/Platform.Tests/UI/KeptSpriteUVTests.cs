/*
 * Draws one sprite through an image or a label, changes the sprite or its texture, draws again and
 * compares the quad's texture coordinates with values worked out by hand. The constructor makes
 * the sprite reachable by name for labels, and Changes pairs each alteration with both ways of
 * showing it.
 */
using Platform.Assets;
using Platform.Rendering;
using Platform.Tests.UI.Text;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// Images and labels keep their sprites' texture coordinates between draws: a change to what they came from (the
/// sprite's rectangle, its texture's size, its pixels) shows in the next frame's quad as a fresh graphic would draw it.
/// </summary>
public sealed class KeptSpriteUVTests : IDisposable
{
    readonly UIFixture _ui = new();
    /// <summary>
    /// The sprite is the right half of a 20 × 10 texture: x 10/20 = 0.5, width 10/20 = 0.5, height
    /// 10/10 = 1. Each test case gets its own instance, so a change does not leak into the next.
    /// </summary>
    readonly Sprite _coin = new() { name = "Coin", texture = Texture.Create(20, 10, TextureFormat.RGBA32), rect = new Rect(10, 0, 10, 10) };

    public KeptSpriteUVTests()
    {
        FontLibrary.Register("Fixed", RichTextFixture.testFont);
        // The label's sprite tag finds the coin through this loader; it hands out the very object
        // the test later changes.
        RichTextResources.loader = (name, type) => name == "Coin" && type == typeof(Sprite) ? _coin : (DataAsset?)null;
    }

    public void Dispose() => _ui.Dispose();

    public static TheoryData<string, bool, Action<Sprite>, string> Changes()
    {
        var data = new TheoryData<string, bool, Action<Sprite>, string>();
        foreach (bool label in new[] { false, true })
        {
            data.Add("nothing changed", label, _ => { }, "tex (x:0.5, y:0, width:0.5, height:1)");
            // 5/10 gives y 0.5 and height 0.5.
            data.Add("the rectangle moved", label, s => s.rect = new Rect(0, 5, 10, 5), "tex (x:0, y:0.5, width:0.5, height:0.5)");
            // The same pixel rectangle covers less of a 40-wide texture: 10/40 = 0.25 for both x
            // and width.
            data.Add("a wider texture of the same height", label, s => s.texture = Texture.Create(40, 10, TextureFormat.RGBA32), "tex (x:0.25, y:0, width:0.25, height:1)");
            data.Add("a taller texture of the same width", label, s => s.texture = Texture.Create(20, 20, TextureFormat.RGBA32), "tex (x:0.5, y:0, width:0.5, height:0.5)");
            // With a size but no pixels, the quad must carry no texture and the full unit
            // rectangle.
            data.Add("a texture without pixels", label, s => s.texture = new Texture { width = 20, height = 10 }, "flat (x:0, y:0, width:1, height:1)");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedSpriteDrawsWithTheCoordinatesOfWhatItIsNow(string change, bool label, Action<Sprite> apply, string drawn)
    {
        var node = _ui.Node("Shown", null, new Rect(0, 0, 100, 30));
        if (label)
        {
            var text = node.AddComponent<TextLabel>();
            text.font = new Font { family = "Fixed" };
            text.fontSize = RichTextFixture.Size;
            text.text = "<sprite name=Coin>";
        }
        else node.AddComponent<Image>().sprite = _coin;
        // This draw fills whatever is kept; without it the change would meet nothing stale.
        _ui.Frame();

        apply(_coin);
        _ui.Frame();

        var quad = Assert.Single(_ui.recording.commands, c => c.kind == UIDrawCommandKind.Quad);
        Assert.Equal(drawn, $"{(quad.texture is null ? "flat" : "tex")} {quad.uv}");
        // Matching coordinates are not enough: after a swap the quad must also hold the sprite's
        // present texture object.
        Assert.True(quad.texture is null || ReferenceEquals(quad.texture, _coin.texture), change);
    }
}
