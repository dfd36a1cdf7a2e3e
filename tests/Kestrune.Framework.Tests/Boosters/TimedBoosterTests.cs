/*
 * Tests a timed booster's level and time left against a clock the tests move by hand. Time passes
 * only through Advance, and a frame is run where the booster has to react to it. The save and
 * restore tests also need the persister scene, written before Load and loaded after it.
 */
using Kestrune.Common.Economy;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Boosters;

/// <summary>A coin boost of one hour per level, four at most.</summary>
public sealed class TimedBoosterTests : IDisposable
{
    const int Hour = 3600;

    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("off", 0, 0, 1, Hour, "Activated CoinBoost")]
    [InlineData("1 h 30 min left: one period added", 2, 1800, 3, 2 * Hour + 1800, "Upgraded CoinBoost")]
    [InlineData("3 h 30 min left: the cap", 4, 1800, 4, 4 * Hour, "Upgraded CoinBoost")]
    [InlineData("2 h 59 min 30 s left: within a minute of the cap", 3, 30, 4, 4 * Hour, "Upgraded CoinBoost")]
    public void ExtendingAddsOnePeriodUpToTheCap(string why, int startLevel, int elapsed, int level, int secondsLeft, string channel)
    {
        var content = new BoosterContent(_game).Load();
        var booster = content.coinBoost;
        // Setting a level grants its full time, so level 2 less 1800 elapsed seconds leaves 1 h 30
        // min.
        if (startLevel > 0) booster.SetLevel(startLevel);
        _game.clock.Advance(elapsed);
        // Drops what SetLevel raised, leaving only the events of the extension.
        content.raised.Clear();

        booster.ExtendTimeout();

        // The level is the time left in periods, rounded up: 2 h 30 min reads as level 3. From 3 h
        // 30 min another hour would make 4 h 30 min, which is cut to 4 h. From 2 h 59 min 30 s it
        // would make 3 h 59 min 30 s, which is lifted to the full 4 h.
        Assert.Equal(level, booster.level);
        Assert.True(TimeSpan.FromSeconds(secondsLeft) == booster.timeLeft, $"{why}: {booster.timeLeft} left");
        Assert.Equal(["StateChanged CoinBoost", channel], content.raised);
    }

    // Periods of 90 s: 1.5 and 4.5 minutes round to the even neighbour.
    [Theory]
    [InlineData(true, 1, 120)]
    [InlineData(true, 2, 180)]
    [InlineData(true, 3, 240)]
    [InlineData(false, 1, 90)]
    public void RoundingToMinutesSetsEachLevelsTimeAndTheDeadline(bool roundToMinutes, int level, int seconds)
    {
        _game.WriteContent("assets/Short.json", $$"""
            { "$type": "Kestrune.Common.Economy.TimedBooster", "$name": "Short", "_identifier": "aaaabbbbccccddddeeeeffff00001111",
              "_boostTime": { "_baseValue": 90 }, "_roundToMinutes": {{(roundToMinutes ? "true" : "false")}}, "_boost": { "_maxLevel": 4 } }
            """);
        new BoosterContent(_game).Load();
        var booster = _game.loop.assets.Get<TimedBooster>("Short");

        booster.SetLevel(level);

        // A level's total is rounded, not its period: level 2 is 2 × 90 = 180 s, where a period
        // rounded first to 120 s would give 240.
        Assert.Equal(seconds, booster.GetTimeAtLevel(level));
        Assert.Equal(TimeSpan.FromSeconds(seconds), booster.timeLeft);
    }

    [Fact]
    public void AtItsDeadlineTheBoosterSwitchesOffAndIsSavedOff()
    {
        var content = new BoosterContent(_game);
        content.WritePersisterScene();
        content.Load();
        SceneManager.LoadScene("Game");
        _game.RunFrame();
        var booster = content.coinBoost;
        booster.ExtendTimeout();
        Assert.Equal((1, 2.0), (booster.level, booster.modifier));

        // One second short of the deadline the boost must still be on; the next second reaches it
        // exactly, and that already ends the boost.
        _game.clock.Advance(Hour - 1);
        _game.RunFrame();
        Assert.Equal(1, booster.level);
        _game.clock.Advance(1);
        _game.RunFrame();

        Assert.Equal((0, 1.0, TimeSpan.Zero), (booster.level, booster.modifier, booster.timeLeft));
        Assert.Equal(0, content.timedBoosters.GetState(booster.identifier).Level);
    }

    [Theory]
    [InlineData(1800, 2, 1800)]     // deadline ahead: level and timer resume
    [InlineData(-60, 0, 0)]         // passed while away: stays off
    public void RestoreResumesOnlyADeadlineStillAhead(int deadlineFromNow, int level, int secondsLeft)
    {
        var content = new BoosterContent(_game);
        content.WritePersisterScene();
        content.Load();
        var saved = content.timedBoosters.GetState(content.coinBoost.identifier);
        saved.Level = 2;
        // The deadline is stored as a point in time. Level 2 is restored as saved, although 1800 s
        // is less than one period.
        saved.timeout = _game.clock.now.AddSeconds(deadlineFromNow);

        SceneManager.LoadScene("Game");
        _game.RunFrame();

        var booster = content.coinBoost;
        Assert.Equal((level, TimeSpan.FromSeconds(secondsLeft)), (booster.level, booster.timeLeft));
        Assert.Empty(content.raised);
        // An expired boost has no timer left to follow. For the other case, letting the remaining
        // time pass proves that the timer runs again after the restore.
        if (level == 0) return;
        _game.clock.Advance(secondsLeft);
        _game.RunFrame();
        Assert.Equal(0, booster.level);
    }
}
