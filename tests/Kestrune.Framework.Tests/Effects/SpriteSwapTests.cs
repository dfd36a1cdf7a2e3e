/*
 * Checks that a sprite list on a component drives the image beside it by index. The constructor
 * writes two sprites and a scene, loads them, runs a frame and picks up both components, so the
 * tests start from a live scene. xUnit builds a new instance per case, which keeps one case's
 * sprite from reaching the next.
 */
using Kestrune.UI;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Effects;

public sealed class SpriteSwapTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly SpriteSwap _swap;
    readonly Image _image;

    public SpriteSwapTests()
    {
        // The scene refers to the sprites by these names, so the list order First, Second fixes
        // what index 0 and 1 mean.
        _game.WriteContent("assets/First.json", """{ "$type": "Platform.Rendering.Sprite", "$name": "First" }""");
        _game.WriteContent("assets/Second.json", """{ "$type": "Platform.Rendering.Sprite", "$name": "Second" }""");
        _game.WriteContent("scenes/Swap.scene.json", """
            { "objects": [
              { "name": "Icon", "components": [
                { "$type": "Platform.UI.Image" },
                { "$type": "Kestrune.UI.SpriteSwap", "_sprites": [ { "$asset": "First" }, { "$asset": "Second" } ] } ] }
            ] }
            """);
        _game.LoadContent();
        Assert.NotNull(SceneManager.LoadScene("Swap"));
        _game.RunFrame();
        _swap = SceneManager.FindObjectOfType<SpriteSwap>()!;
        _image = _swap.GetComponent<Image>()!;
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0, "First")]
    [InlineData(1, "Second")]
    public void TheIndexPicksTheSpriteTheImageShows(int index, string shown)
    {
        _swap.SetSprite(index);

        Assert.Equal(2, _swap.spriteCount);
        Assert.Equal(shown, _image.sprite?.name);
    }

    /// <summary>
    /// With two sprites the valid indexes are 0 and 1, so -1 and 2 lie just outside either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void AnIndexOutsideTheListIsRefusedAndTheSpriteKept(int index)
    {
        // Selecting Second beforehand gives the image a known sprite, so the last check can tell
        // that the refused call left it alone.
        _swap.SetSprite(1);

        Assert.Throws<ArgumentOutOfRangeException>(() => _swap.SetSprite(index));
        Assert.Equal("Second", _image.sprite?.name);
    }
}
