/*
 * Drives the daily quests past local midnight with a hand-moved clock, once inside a running game
 * and once between two launches on the same data folder. Both tests first make progress, then
 * advance the clock and expect fresh quests, zero points and a deadline one day later. Folder and
 * clock are fields, so a relaunch sees the earlier save and the later time. A renewal is counted
 * by its entry in the game's problem list, which must appear exactly once.
 */
using Kestrune.Common.Events;
using Kestrune.Common.Quests;
using Kestrune.IncrementalEngine;
using Platform.Core;
using ChestState = Kestrune.Common.Economy.ChestReward.State;

namespace Velmora.App.Tests;

/// <summary>The shipped daily quests renew at local midnight, in a running game and across a restart.</summary>
public sealed class DailyQuestSceneTests : IDisposable
{
    /// <summary>
    /// Text looked for in the game's problem list; one match means one renewal.
    /// </summary>
    const string Renewed = "Quest factory timeout";

    static readonly DateTime s_afternoon = new(2026, 3, 10, 15, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// The midnight that ends the starting day: 11 March 2026, 00:00, nine hours after the clock's
    /// start.
    /// </summary>
    static readonly DateTime s_midnight = s_afternoon.Date.AddDays(1);

    readonly TempFolder _folder = new();
    readonly ManualWallClock _clock = new(s_afternoon);

    // The economy's clock is shared by every game in the process: never leave it held.
    public void Dispose()
    {
        Engine.timeScale = 1f;
        _folder.Dispose();
    }

    [Fact]
    public void MidnightStartsTheDailyQuestsPointsChestsAndBadgesAfresh()
    {
        var play = ShippedQuests.Launch(_folder.path, _clock);
        using var game = play.game;
        var factory = play.dailyFactory;
        Assert.Equal(s_midnight, factory.renewalDeadline);
        Assert.Equal(s_midnight.Ticks, play.Asset<QuestStateCollection>("DailyQuestState").Timeout);
        play.CompleteAndClaim(play.daily, "DailyEarnCoins");
        play.CompleteAndClaim(play.daily, "DailyEarnWood");
        // Completed but left unclaimed, so the quest badge shows 1. The two claims before it give
        // 10 points each, and those 20 points unlock the first chest.
        play.Complete(ShippedQuests.Live(play.daily, "DailyEarnWater"));
        var chests = play.Asset<BadgeEvent>("DailyChests");
        var toClaim = play.Asset<BadgeEvent>("DailyQuests");
        Assert.Equal((20, ChestState.Unlocked, 1, 1), (factory.points, factory.GetReward(0).state, chests.value, toClaim.value));

        // Moves nine hours and one second, from 15:00 to just past midnight; the frames after it
        // let the running game notice.
        _clock.Advance(s_midnight - _clock.now + TimeSpan.FromSeconds(1));
        game.host.RunFrames(2);

        Assert.Equal(["DailyEarnCoins", "DailyEarnWood", "DailyBuildHouse"], ShippedQuests.Live(play.daily));
        Assert.All(play.daily.quests, quest => Assert.Equal(0, quest.currentValue));
        Assert.All(factory.quests, definition => Assert.Equal(1, definition.level));
        Assert.Equal(0, factory.points);
        // The chest unlocked before midnight must be closed again as well, not only the points
        // reset.
        Assert.All(Enumerable.Range(0, factory.rewardCount), i => Assert.Equal(ChestState.Closed, factory.GetReward(i).state));
        Assert.Equal((0, 0), (chests.value, toClaim.value));
        Assert.Equal(s_midnight.AddDays(1), factory.renewalDeadline);
        Assert.Single(game.problems, problem => problem.Contains(Renewed, StringComparison.Ordinal));
    }

    // Closed in the afternoon, with or without a claim, and opened the next morning: the deadline was saved at the
    // first start, so the reopened game renews once, and its next deadline is the next midnight.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ARestartAfterMidnightRenewsTheDailyQuestsOnce(int claims)
    {
        // The first game is disposed at the end of this block, before the clock moves, so midnight
        // passes with no game running.
        using (var first = ShippedQuests.Launch(_folder.path, _clock).game)
        {
            var play = ShippedQuests.Attach(first);
            // Take(0) claims nothing and Take(2) claims both, giving 0 or 20 points before the
            // save.
            foreach (var name in new[] { "DailyEarnCoins", "DailyEarnWood" }.Take(claims)) play.CompleteAndClaim(play.daily, name);
            Assert.Equal(10 * claims, play.dailyFactory.points);
            play.Save();
        }
        // From 15:00, 17 hours lead to 08:00 the next day, past one midnight only.
        _clock.Advance(TimeSpan.FromHours(17));

        var again = ShippedQuests.Launch(_folder.path, _clock);
        using var game = again.game;

        var factory = again.dailyFactory;
        Assert.Equal((0, s_midnight.AddDays(1)), (factory.points, factory.renewalDeadline));
        Assert.All(factory.quests, definition => Assert.Equal(1, definition.level));
        Assert.Equal(["DailyEarnCoins", "DailyEarnWood", "DailyBuildHouse"], ShippedQuests.Live(again.daily));
        Assert.Single(game.problems, problem => problem.Contains(Renewed, StringComparison.Ordinal));
    }
}
