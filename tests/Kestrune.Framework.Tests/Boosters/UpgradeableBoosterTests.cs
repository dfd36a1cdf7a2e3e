/*
 * Tests an upgradeable booster with levels 0 to 3, where 0 is off and the levels above it are
 * worth 1.5, 2 and 2.5. Some tests set levels directly and read the value, the progress and the
 * channels raised. Others go through the persister scene: they place a level in the saved state
 * after Load and before the scene loads, then look at what the booster made of it.
 */
namespace Kestrune.Framework.Tests.Boosters;

public sealed class UpgradeableBoosterTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Multiplier", 1, true, 1.5, "Activated Boost")]
    [InlineData("Multiplier", 3, true, 2.5, "Upgraded Boost")]
    [InlineData("Multiplier", 0, true, 1.0, null)]          // off reads the value that changes nothing
    [InlineData("Addition", 0, true, 0.0, null)]
    [InlineData("Multiplier", 4, false, 2.0, null)]         // above the maximum: refused, level 2 kept
    [InlineData("Multiplier", -1, false, 2.0, null)]
    public void SetLevelTakesZeroToTheMaximumAndRaisesTheChannelOfTheNewLevel(string type, int level, bool accepted, double modifier, string? channel)
    {
        var content = new BoosterContent(_game, type).Load();
        var boost = content.boost;
        // Starting from level 2 gives a refused level something to keep, and lets a case go down
        // as well as up.
        Assert.True(boost.SetLevel(2));
        int saves = 0;
        // Subscribed after the setup call, so only the change under test is counted.
        boost.onStateChanged += _ => saves++;
        content.raised.Clear();

        Assert.Equal(accepted, boost.SetLevel(level));

        // The channel follows the new level, not the direction: going down from 2 to 1 raises
        // Activated. Level 0 counts as a change to save but raises no channel.
        Assert.Equal(accepted ? level : 2, boost.level);
        Assert.Equal(modifier, boost.modifier, 9);
        Assert.Equal(accepted ? 1 : 0, saves);
        Assert.Equal(channel is null ? [] : [channel], content.raised);
    }

    [Theory]
    [InlineData(0, "0 / 3", 1.5)]
    [InlineData(2, "2 / 3", 2.5)]
    [InlineData(3, "MAX", 2.5)]
    public void ProgressAndNextMultiplier(int level, string progress, double next)
    {
        var boost = new BoosterContent(_game).Load().boost;

        boost.SetLevel(level);

        Assert.Equal(progress, boost.progressDisplay);
        // The next value is that of one level up, so 1.5 when off. At the maximum it stays at 2.5.
        Assert.Equal(next, boost.nextMultiplier, 9);
        Assert.Equal(2.5, boost.nextMaxMultiplier, 9);
    }

    [Fact]
    public void TheLevelIsSavedOnEveryChangeAndRestoredWithoutEvents()
    {
        var content = new BoosterContent(_game);
        content.WritePersisterScene();
        content.Load();
        content.boosters.GetState(content.boost.identifier).Level = 2;
        Platform.Scenes.SceneManager.LoadScene("Game");
        _game.RunFrame();

        Assert.Equal((2, 2.0), (content.boost.level, content.boost.modifier));
        Assert.Empty(content.raised);

        // The persister keeps following the booster after the restore, so a new level and Disable
        // both reach the collection at once.
        content.boost.SetLevel(3);
        Assert.Equal(3, content.boosters.GetState(content.boost.identifier).Level);
        content.boost.Disable();
        Assert.Equal(0, content.boosters.GetState(content.boost.identifier).Level);
    }

    // The booster's levels run 0 (off) to 3; the boost value follows the level it keeps.
    [Theory]
    [InlineData(2, 2, 2.0, 0)]
    [InlineData(0, 0, 1.0, 0)]
    [InlineData(2147483647, 3, 2.5, 1)]
    [InlineData(-5, 0, 1.0, 1)]
    public void ARestoredLevelIsHeldWithinZeroToTheMaximum(int saved, int level, double modifier, int warnings)
    {
        var content = new BoosterContent(_game);
        content.WritePersisterScene();
        content.Load();
        // Out of range values are moved to the nearest end with a warning: 2147483647 becomes 3
        // and −5 becomes 0. A saved 0 is a valid level and gives no warning.
        content.boosters.GetState(content.boost.identifier).Level = saved;
        Platform.Scenes.SceneManager.LoadScene("Game");
        _game.RunFrame();

        Assert.Equal((level, modifier), (content.boost.level, content.boost.modifier));
        // Only warnings about the restored level count, so an unrelated one cannot disturb the
        // number.
        var warned = _game.Logged(Platform.Core.LogLevel.Warning).Where(e => e.message.Contains("restored level", StringComparison.Ordinal)).ToList();
        Assert.Equal(warnings, warned.Count);
        Assert.All(warned, e => Assert.Contains(content.boost.identifier, e.message, StringComparison.Ordinal));
    }
}
