/*
 * Checks what a ScreenText shows and how it reaches the screen. The Text helper puts a label on a
 * new object, and the tests read its displayedText or draw it into a RecordingDrawContext and
 * compare the recorded lines. The last test draws through the loop's render list instead, since it
 * is about order between renderers.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering;

public sealed class ScreenTextTests : IDisposable
{
    readonly SceneFixture _game = new();
    readonly RecordingDrawContext _screen = new();

    public void Dispose() => _game.Dispose();

    ScreenText Text(string text)
    {
        var label = new SceneObject("Label").AddComponent<ScreenText>();
        label.text = text;
        return label;
    }

    [Theory]
    [InlineData("Velmora", "Velmora")]
    [InlineData("{scene}", "Harbour")]
    [InlineData("Scene: {scene} ({scene})", "Scene: Harbour (Harbour)")]
    [InlineData("{Scene} is not the token", "{Scene} is not the token")]
    public void ShowsTheTextWithTheSceneNameInPlaceOfTheToken(string text, string shown)
    {
        SceneManager.SetActiveScene(SceneManager.CreateScene("Harbour"));

        Assert.Equal(shown, Text(text).displayedText);
    }

    [Fact]
    public void DrawsAtItsRoundedPositionSizeAndColour()
    {
        var label = Text("Hello");
        label.position = new Vector2(10.6f, 20.2f);
        label.fontSize = 32;
        label.color = new Color(1, 2, 3);

        label.Draw(_screen);

        // The position is rounded, not cut off: 10.6 becomes 11 and 20.2 becomes 20. A colour
        // given without alpha is opaque, hence the final FF.
        Assert.Equal(["Text \"Hello\" at 11,20 size 32 #010203FF"], _screen.calls);
    }

    [Fact]
    public void SetTextAndWritingTheFieldBothChangeWhatIsDrawn()
    {
        var label = Text("before");

        label.SetText("set {scene}");
        Assert.Equal($"set {SceneManager.activeScene.name}", label.displayedText);

        label.text = "written";
        Assert.Equal("written", label.displayedText);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void NoTextDrawsNothing(string? text)
    {
        // Starts with visible text, so an empty record shows that SetText really replaced it.
        var label = Text("x");
        label.SetText(text!);

        label.Draw(_screen);

        Assert.Empty(_screen.calls);
    }

    [Fact]
    public void ABackgroundClearsWithItsColourBehindDefaultRenderers()
    {
        Text("Front");
        new SceneObject("Back").AddComponent<SceneBackground>().color = new Color(14, 59, 60);

        _game.loop.renderers.Draw(_screen);

        // The background was added after the text yet comes first, so its default sorting order
        // must be lower. 14, 59, 60 is 0E3B3C in hexadecimal.
        Assert.Equal(["Clear #0E3B3CFF", "Text \"Front\" at 0,0 size 20 #FFFFFFFF"], _screen.calls);
    }
}
