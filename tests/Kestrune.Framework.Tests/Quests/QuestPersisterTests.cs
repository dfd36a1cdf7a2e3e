/*
 * Checks that quest progress kept in one shared store outlives a restart, and that a renewal
 * clears no more than its own factory's share. Run builds a game with two factories over
 * definitions A, B and C and starts its scene, optionally from a saved store. The first test
 * plays, writes the store to JSON, drops that game and starts another from the JSON; the second
 * moves one game's clock to midnight. Each game goes into _games, which Dispose empties of live
 * games after the test.
 */
using Kestrune.Framework.Tests.Persistence;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>A controller's two factories saved into its one store and read back by a fresh game.</summary>
public sealed class QuestPersisterTests : IDisposable
{
    readonly List<GameFixture> _games = [];

    public void Dispose()
    {
        foreach (var game in _games) game.Dispose();
    }

    QuestControllerScene Run(string? savedStore = null)
    {
        var game = new GameFixture();
        _games.Add(game);
        return new QuestControllerScene(game, c => c.Definition("A").Definition("B").Definition("C", subject: "Farm"),
            ("F", 1, ["A", "B"]), ("G", 1, ["C"])).Start(savedStore);
    }

    [Fact]
    public void RecordsLevelsAndTheQuestsOnOfferSurviveARestart()
    {
        var first = Run();
        first.Report("Hut", 4);
        first.Report("Farm", 2);
        first.controller.Claim(first.Live("A"));
        var offered = first.live;
        var saved = SaveJson.Write(first.store);
        // The first game must be gone before the second starts, so that what the second shows can
        // come only from the saved JSON. Clearing the list keeps Dispose from disposing the same
        // game again.
        _games[0].Dispose();
        _games.Clear();

        var second = Run(saved);

        Assert.Equal(offered, second.live);
        Assert.Equal((2, 1, 1), (second.content["A"].level, second.content["B"].level, second.content["C"].level));
        Assert.Equal([4d, 2d], second.controller.quests.Select(q => q.currentValue));
        second.Report("Hut", 1);
        // A was claimed at value 4 and level 2; one more Hut deed takes its stored value to 5, so
        // a claim raises the level without resetting the count.
        Assert.Equal((2, 5d), (second.store.GetState(QuestContent.Id("A")).Level, second.store.GetState(QuestContent.Id("A")).Value));
        Assert.Equal(5d, second.store.GetState(QuestContent.Id("B")).Value);
    }

    // One store holds every factory's records: the daily factory's renewal drops its own stale records and keeps
    // the plain factory's, whichever comes first in the controller; a plain factory with no records (E, empty)
    // leaves the others' records and the deadline alone.
    [Theory]
    [InlineData("F D")]
    [InlineData("D F")]
    [InlineData("D E F")]
    public void ARenewalClearsOnlyTheRenewingFactorysRecordsFromTheSharedStore(string order)
    {
        var game = new GameFixture();
        _games.Add(game);
        game.clock.now = new DateTime(2026, 3, 10, 15, 0, 0, DateTimeKind.Local);
        var members = new Dictionary<string, string[]> { ["F"] = ["A"], ["D"] = ["C"], ["E"] = [] };
        var scene = new QuestControllerScene(game, c => c.Definition("A").Definition("C", subject: "Farm"), daysTimeout: 1,
            order.Split(' ').Select(f => (f, 1, members[f])).ToArray());
        // With zero days a factory never renews, which leaves D as the one that does. This has to
        // be set before Start, when deadlines are fixed.
        scene.Factory("F").DaysTimeout = 0;
        if (order.Contains('E')) scene.Factory("E").DaysTimeout = 0;
        scene.Start();
        scene.Report("Hut", 4);
        scene.Report("Farm", 2);
        Assert.Equal((4d, 2d), (scene.store.GetState(QuestContent.Id("A")).Value, scene.store.GetState(QuestContent.Id("C")).Value));

        game.clock.now = new DateTime(2026, 3, 11, 0, 0, 0, DateTimeKind.Local);
        game.RunFrames(2);

        Assert.True(scene.store.TryGetState(QuestContent.Id("A"), out var kept), "the plain factory's record was wiped by the renewal");
        Assert.Equal(4d, kept.Value);
        Assert.False(scene.store.ContainsKey(QuestContent.Id("C")));
        Assert.Equal(new DateTime(2026, 3, 12, 0, 0, 0, DateTimeKind.Local).Ticks, scene.store.Timeout);
        // Sorting by name makes the expectation the same for each factory order: A keeps 4, while
        // C starts again from 0.
        Assert.Equal([4d, 0d], scene.controller.quests.OrderBy(q => q.definition!.name).Select(q => q.currentValue));
    }
}
