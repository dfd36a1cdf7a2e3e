/*
 * Checks that clicking a button raises the sound set on its click component, and only that one.
 * The constructor writes the content, loads the scene, runs a frame and then registers a listener
 * on the sound "Tap", which fills _heard. No player is in the scene, so the tests look at raises
 * and not at audio output.
 */
using Kestrune.Common;
using Kestrune.UI;
using Platform.Assets;
using Platform.Core;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Audio;

/// <summary>
/// Buttons with click sounds: "Loud" has the sound "Tap", "Quiet" none. A sound is its own channel; a listener on
/// "Tap" records what each raise carried.
/// </summary>
public sealed class ButtonClickSoundTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly List<string> _heard = [];
    readonly SoundDefinition _channel;

    public ButtonClickSoundTests()
    {
        _game.WriteContent("assets/Tap.json", """{ "$type": "Kestrune.Common.SoundDefinition", "$name": "Tap" }""");
        // "Loud" lists no Button, yet the tests find one on it, so the click sound component
        // brings its own. "Quiet" lists both, and has no sound set.
        _game.WriteContent("scenes/Sounds.scene.json", """
            { "objects": [
              { "name": "Loud", "components": [ { "$type": "Kestrune.UI.ButtonClickSound", "_sound": { "$asset": "Tap" } } ] },
              { "name": "Quiet", "components": [ { "$type": "Platform.UI.Button" }, { "$type": "Kestrune.UI.ButtonClickSound" } ] }
            ] }
            """);
        _game.LoadContent();
        Assert.NotNull(SceneManager.LoadScene("Sounds"));
        _game.RunFrame();
        _channel = _game.loop.assets.Get<SoundDefinition>("Tap");
        _channel.RegisterListener(sound => _heard.Add(sound.name));
    }

    public void Dispose() => _game.Dispose();

    static Button ButtonOf(string name) => SceneManager.FindObjectsOfType<Button>().Single(b => b.name == name);

    [Theory]
    [InlineData("Loud", true, 1, new[] { "Tap" })]
    [InlineData("Loud", true, 2, new[] { "Tap", "Tap" })]
    [InlineData("Loud", false, 1, new string[0])]
    [InlineData("Quiet", true, 1, new string[0])]
    public void Each_click_that_reaches_the_button_raises_its_sound_once(string button, bool interactable, int clicks, string[] heard)
    {
        var pressed = ButtonOf(button);
        pressed.interactable = interactable;

        // No frame runs between clicks, and two clicks still give two raises: the replay interval
        // does not hold back the raise itself.
        for (int i = 0; i < clicks; i++) pressed.Click();

        Assert.Equal(heard, _heard);
        Assert.Empty(_game.Logged(LogLevel.Error));
    }

    [Fact]
    public void A_destroyed_click_sound_no_longer_plays_and_its_button_still_clicks()
    {
        var loud = ButtonOf("Loud");
        int clicked = 0;
        loud.onClick.AddListener(() => clicked++);
        PlatformObject.Destroy(loud.GetComponent<ButtonClickSound>()!);
        // Destroy takes effect as the frame runs, so the click has to come after it. The extra
        // click listener shows that the button itself survived.
        _game.RunFrame();

        loud.Click();

        Assert.Empty(_heard);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_sound_raises_itself_and_no_other_sound()
    {
        // Created in code and never listened to; if sounds shared one channel, "Stray" would turn
        // up in _heard too.
        var stray = _game.loop.assets.Create<SoundDefinition>("Stray");

        stray.Play();
        _game.loop.assets.Get<SoundDefinition>("Tap").Play();

        Assert.Equal(["Tap"], _heard);
    }
}
