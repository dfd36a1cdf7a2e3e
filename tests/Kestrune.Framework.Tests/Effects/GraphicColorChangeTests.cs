/*
 * Checks the component that tints a graphic and later gives it back its colour. One test loads it
 * from scene JSON, with the graphic reference resolved by the loader; the other adds it bare, with
 * no graphic set.
 */
using Kestrune.UI;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Effects;

public sealed class GraphicColorChangeTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ALoadedChangeTintsTheGraphicAndRestoresTheColourItHadAtTheStart()
    {
        _game.WriteContent("scenes/Tint.scene.json", """
            { "objects": [
              { "name": "Label", "components": [
                { "$type": "Platform.UI.TextLabel", "color": "#FF0000" },
                { "$type": "Kestrune.UI.GraphicColorChange",
                  "_graphic": { "$ref": "Label", "$component": "Platform.UI.TextLabel" }, "_color": "#0000FF" } ] }
            ] }
            """);
        // Content has to be written before this call, and the scene can be loaded by name only
        // afterwards.
        _game.LoadContent();
        Assert.NotNull(SceneManager.LoadScene("Tint"));
        _game.RunFrame();
        var change = SceneManager.FindObjectOfType<GraphicColorChange>()!;
        var label = change.GetComponent<TextLabel>()!;

        change.ChangeColor();
        Assert.Equal(new Color(0, 0, 255, 255), label.color);
        // A second change before any restore: the restore must still return to the red from the
        // scene, not to the blue of the first change.
        change.Color = Color.white;
        change.ChangeColor();
        Assert.Equal(Color.white, label.color);
        change.RestoreColor();

        Assert.Equal(new Color(255, 0, 0, 255), label.color);
    }

    /// <summary>
    /// With no graphic assigned, both calls must pass without throwing, and neither may go looking
    /// for a graphic to use.
    /// </summary>
    [Fact]
    public void WithoutAGraphicNothingHappens()
    {
        var change = new SceneObject("Bare").AddComponent<GraphicColorChange>();

        change.ChangeColor();
        change.RestoreColor();

        Assert.Null(change.graphic);
    }
}
