/*
 * Follows a discovery through research: rounding of its time, the deadline it saves, completion,
 * restoring after an absence, parent gating and titles. Tests start research through the eras
 * controller, move the manual clock, then run a frame, because a passed deadline takes effect only
 * when a frame is processed. Each test builds its own DiscoveryWorld, so levels and recorded
 * channel raises start fresh.
 */
using Kestrune.Common.Economy;
using Velmora.Core;

namespace Velmora.Game.Tests.Discoveries;

public sealed class DiscoveryTests
{
    /// <summary>
    /// With rounding, 150 / 60 = 2.5 becomes 2 minutes (120 s) and 210 / 60 = 3.5 becomes 4 (240
    /// s); without it the seconds stay as they are.
    /// </summary>
    [Theory]
    [InlineData(150, true, 120)]     // 2.5 minutes: half to even
    [InlineData(210, true, 240)]     // 3.5 minutes
    [InlineData(150, false, 150)]
    public void ResearchTimeRoundsToWholeMinutesHalfToEven(long seconds, bool round, long expected)
    {
        using var world = new DiscoveryWorld(seconds, round);

        Assert.Equal(expected, world.fire.GetResearchTime());
        // Idle, the time left shown is the unrounded one.
        Assert.Equal(TimeSpan.FromSeconds(seconds), world.fire.researchTimeLeft);
        world.eras.Research(world.fire);
        Assert.Equal(TimeSpan.FromSeconds(expected), world.fire.researchTimeLeft);
    }

    [Fact]
    public void AResearchRunsOnTheWallClockAndSavesItsDeadline()
    {
        using var world = new DiscoveryWorld(fireSeconds: 150);
        var fire = world.fire;
        var saved = new TimedBoosterState();
        // Persisting on each state change keeps the record equal to what a save at that moment
        // would hold.
        fire.onStateChanged += d => d.Persist(saved);
        var start = world.clock.now;

        world.eras.Research(fire);

        Assert.True(world.eras.isDiscoveryInResearch);
        Assert.Equal((0, start.AddSeconds(150)), (saved.Level, saved.timeout));
        Assert.Equal(["ResearchStarted Fire"], world.raised);
        world.clock.Advance(149);
        world.RunFrame();
        Assert.Equal(0, fire.level);
        world.clock.Advance(1);
        world.RunFrame();

        Assert.Equal((1, false), (fire.level, fire.IsUnderResearch()));
        // DateTime.MinValue is how the record says that no research is running.
        Assert.Equal((1, DateTime.MinValue), (saved.Level, saved.timeout));
        Assert.Equal(["ResearchStarted Fire", "Made Fire"], world.raised);
    }

    [Fact]
    public void AResearchOfNoTimeCompletesAtOnceRaisingOnlyTheLevelChannel()
    {
        using var world = new DiscoveryWorld();

        // Wheel has a research time of 0, so its level rises inside this call, with no frame
        // needed and no ResearchStarted raise.
        world.eras.Research(world.wheel);

        Assert.Equal((1, false), (world.wheel.level, world.wheel.IsUnderResearch()));
        Assert.Equal(["Made Wheel"], world.raised);
    }

    /// <summary>
    /// After 60 s away, 150 − 60 = 90 s remain. After 3600 s the level is already 1, and the 150 s
    /// shown is the full time of the next research.
    /// </summary>
    [Theory]
    [InlineData(60, 0, true, 90)]      // back before the deadline: the research goes on
    [InlineData(3600, 1, false, 150)]  // the deadline passed while away: complete on restore
    public void ARestoredResearchResumesOrCompletes(int awaySeconds, int level, bool running, int secondsLeft)
    {
        using var world = new DiscoveryWorld(fireSeconds: 150);
        var saved = new TimedBoosterState();
        world.eras.Research(world.fire);
        world.fire.Persist(saved);

        // The next launch: the asset starts over, then its era's persister restores it.
        world.fire.Reset();
        world.clock.Advance(awaySeconds);
        world.fire.Restore(saved);
        // Lets the controller look at the restored discoveries again before the frame, since the
        // restore went straight to the asset and bypassed it.
        world.eras.RefreshDiscoveriesList();
        world.RunFrame();

        Assert.Equal((level, running), (world.fire.level, world.fire.IsUnderResearch()));
        Assert.Equal(running, world.eras.isDiscoveryInResearch);
        Assert.Equal(TimeSpan.FromSeconds(secondsLeft), world.fire.researchTimeLeft);
    }

    [Fact]
    public void ParentsGateResearch()
    {
        using var world = new DiscoveryWorld();

        Assert.False(world.tools.IsResearchAvailable());
        Assert.False(world.eras.CanResearch(world.tools));
        world.fire.Discover();

        Assert.True(world.eras.CanResearch(world.tools));
    }

    /// <summary>
    /// At level 2 the notification names the level reached and the in-research title the one after
    /// it; at 0 and 1 both are the plain title.
    /// </summary>
    [Theory]
    [InlineData(0, "Fire", "Fire")]
    [InlineData(1, "Fire", "Fire")]
    [InlineData(2, "Fire level 2", "Fire level 3")]
    public void TitlesNameTheLevelFromTheSecondOn(int level, string notification, string inResearch)
    {
        using var world = new DiscoveryWorld();

        world.fire.SetLevel(level);

        Assert.Equal((notification, inResearch), (world.fire.titleNotification, world.fire.titleInResearch));
    }
}
