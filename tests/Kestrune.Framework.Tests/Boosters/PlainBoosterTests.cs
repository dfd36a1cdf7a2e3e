/*
 * Tests boosters as modifiers of a value, and how a plain booster's switch is saved and restored.
 * The save tests write the persister scene before loading the content, then load the scene and run
 * a frame, so the persisters connect the booster with its saved state.
 */
using Kestrune.Common;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Boosters;

public sealed class PlainBoosterTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    // Each booster is the one modifier of a value of 10; whatever is off leaves the 10 alone.
    [Theory]
    [InlineData("Multiplier", "plain", 0, 1.0, 10.0)]
    [InlineData("Multiplier", "plain", 1, 1.5, 15.0)]
    [InlineData("Multiplier", "upgradeable", 0, 1.0, 10.0)]
    [InlineData("Multiplier", "upgradeable", 2, 2.0, 20.0)]
    [InlineData("Addition", "plain", 0, 0.0, 10.0)]
    [InlineData("Addition", "plain", 1, 1.5, 11.5)]
    [InlineData("Addition", "upgradeable", 0, 0.0, 10.0)]
    [InlineData("Addition", "upgradeable", 2, 2.0, 12.0)]
    public void ABoosterChangesItsValueOnlyWhileOn(string type, string kind, int level, double modifier, double applied)
    {
        // Off means the neutral value of the type: 1 for a multiplier, 0 for an addition. Switched
        // on, 1.5 turns 10 into 15 or 11.5. For the plain booster the level is only a switch,
        // where above 0 is on.
        var content = new BoosterContent(_game, type).Load();
        Modifier booster = kind == "plain" ? content.plain : content.boost;
        // Switched on and back, so off is the state reached, not only the one loaded.
        if (kind == "plain")
        {
            content.plain.SetActive(true);
            content.plain.SetActive(level > 0);
        }
        else
        {
            // Level 3 comes first, so the level under test is reached by a change even when it is
            // 0.
            content.boost.SetLevel(3);
            content.boost.SetLevel(level);
        }

        Assert.Equal(modifier, booster.modifier, 9);
        Assert.Equal(applied, Modifier.Apply(10, [booster]), 9);
    }

    [Fact]
    public void EverySwitchIsSavedAndRaisesTheActivatedChannelOffToo()
    {
        var content = new BoosterContent(_game);
        content.WritePersisterScene();
        content.Load();
        SceneManager.LoadScene("Game");
        _game.RunFrame();
        var plain = content.plain;

        // The switch is stored as a level, 1 for on and 0 for off, and is expected in the
        // collection right after the call, with no further frame.
        plain.SetActive(true);
        Assert.Equal(1, content.boosters.GetState(plain.identifier).Level);
        plain.SetActive(false);

        Assert.Equal(0, content.boosters.GetState(plain.identifier).Level);
        // Switching off raises Activated as well, unlike an upgradeable booster, which raises no
        // channel when set to 0.
        Assert.Equal(["Activated Plain", "Activated Plain"], content.raised);
    }

    [Theory]
    [InlineData(1, true, 1.5)]
    [InlineData(0, false, 1.0)]
    public void TheSavedSwitchIsRestoredWithoutEvents(int saved, bool active, double modifier)
    {
        var content = new BoosterContent(_game);
        content.WritePersisterScene();
        content.Load();
        // The saved level has to be in place before the scene loads, because that is when the
        // persister restores it.
        content.boosters.GetState(content.plain.identifier).Level = saved;

        SceneManager.LoadScene("Game");
        _game.RunFrame();

        Assert.Equal((active, modifier), (content.plain.active, content.plain.modifier));
        Assert.Empty(content.raised);
    }
}
