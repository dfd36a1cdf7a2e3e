/*
 * Follows one daily factory, Daily, through its deadline by moving the game's clock instead of
 * waiting. Start writes the content and a scene holding a persister and a starter, reads in a
 * saved store if there is one, loads the scene and hands back a Session with the parts a test
 * inspects. Close turns the store into JSON and ends that game, so a second Start with the JSON
 * plays the part of reopening it. The tests then compare the store's deadline, the levels, the
 * waiting order and the recorded timeouts before and after midnight.
 */
using Kestrune.Common.Quests;
using Kestrune.Framework.Tests.Persistence;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>A daily factory saved into its store by a persister, started after it as its controller starts it.</summary>
public sealed class QuestRenewalTests : IDisposable
{
    static readonly DateTime s_afternoon = new(2026, 3, 10, 15, 0, 0, DateTimeKind.Local);
    static readonly DateTime s_midnight = new(2026, 3, 11, 0, 0, 0, DateTimeKind.Local);

    readonly List<GameFixture> _games = [];

    public void Dispose()
    {
        foreach (var game in _games) game.Dispose();
    }

    sealed record Session(GameFixture game, QuestContent content, QuestFactory factory, QuestStateCollection store, List<string> timeouts);

    // One run of the game: content loaded, the saved store read in, then the scene started.
    Session Start(DateTime now, string? savedStore = null, int daysTimeout = 1)
    {
        var game = new GameFixture();
        _games.Add(game);
        // The clock is set before the scene loads because the deadline is worked out from the
        // current time when the factory starts.
        game.clock.now = now;
        var content = new QuestContent(game).Subjects("Hut").Definition("A").Definition("B");
        game.WriteContent("assets/sets/Daily.json", $$"""
            { "$type": "Kestrune.Common.Quests.QuestFactory", "$name": "Daily", "_identifier": "{{QuestContent.Id("Daily")}}", "DaysTimeout": {{daysTimeout}},
              "_quests": [ { "$asset": "A" }, { "$asset": "B" } ] }
            """);
        game.WriteContent("assets/DailyQuests.json", """{ "$type": "Kestrune.Common.Quests.QuestStateCollection", "$name": "DailyQuests" }""");
        // The persister comes before the starter in the component list, so the stored state is
        // attached to the factory before the factory starts.
        game.WriteContent("scenes/Game.scene.json", """
            { "objects": [ { "name": "Quests", "components": [
              { "$type": "Kestrune.Framework.Tests.Quests.FactoryPersister", "_state": { "$asset": "DailyQuests" }, "_elements": { "$asset": "Daily" }, "_persistOnStart": true },
              { "$type": "Kestrune.Framework.Tests.Quests.FactoryStarter", "_factory": { "$asset": "Daily" } } ] } ] }
            """);
        content.Load();
        var store = content.Get<QuestStateCollection>("DailyQuests");
        // The saved values must be in the store before the scene loads, since the persister
        // restores from it at start.
        if (savedStore is not null) SaveJson.Read(store, savedStore);
        var factory = content.Get<QuestFactory>("Daily");
        var timeouts = new List<string>();
        // Subscribing before the scene loads catches a renewal that happens during startup, as
        // when a game is reopened after its deadline. The entry carries the clock's time, so a
        // test can tell when it fired.
        factory.onTimeout += f => timeouts.Add($"{f.name} at {game.clock.now:HH:mm}");
        SceneManager.LoadScene("Game");
        game.RunFrames(2);
        return new Session(game, content, factory, store, timeouts);
    }

    // The store as the save file holds it when the game closes.
    string Close(Session session)
    {
        var saved = SaveJson.Write(session.store);
        session.game.Dispose();
        // A closed game leaves the list so that Dispose does not dispose it a second time.
        _games.Remove(session.game);
        return saved;
    }

    [Fact]
    public void AFactoryStartedAt15RenewsAtTheNextLocalMidnight()
    {
        var day = Start(s_afternoon);
        var quest = day.factory.Create()!;
        day.factory.GetProgress(quest.definition!)!.Increment(4);
        day.factory.OnQuestDismissed(quest);
        // The deadline is the next local midnight, nine hours after the 15:00 start, and not 24
        // hours later.
        Assert.Equal(s_midnight.Ticks, day.store.Timeout);
        Assert.Equal((2, 4d), (day.store.GetState(QuestContent.Id("A")).Level, day.store.GetState(QuestContent.Id("A")).Value));

        // One second short of the deadline nothing may happen; at exactly midnight it must, so the
        // deadline itself counts as passed.
        day.game.clock.now = s_midnight.AddSeconds(-1);
        day.game.RunFrames(2);
        Assert.Empty(day.timeouts);
        day.game.clock.now = s_midnight;
        day.game.RunFrames(2);

        Assert.Equal(["Daily at 00:00"], day.timeouts);
        Assert.Equal(1, day.content["A"].level);
        Assert.Empty(day.factory.progressRecords);
        Assert.Equal(["A", "B"], day.factory.waiting.Select(d => d.name));
        // Renewal removes the stored records but keeps a deadline, now moved one day on to
        // midnight of 12 March.
        Assert.Equal((0, s_midnight.AddDays(1).Ticks), (day.store.Count, day.store.Timeout));
        Assert.Single(day.game.Logged(LogLevel.Warning), e => e.message == "Quest factory timeout");
    }

    // The deadline is saved when the factory starts, so a game closed before the first midnight still renews.
    [Fact]
    public void AGameClosedBeforeTheFirstMidnightAndReopenedAfterItRenewsOnce()
    {
        var first = Start(s_afternoon);
        Assert.Equal(s_midnight.Ticks, first.store.Timeout);
        var saved = Close(first);

        var next = Start(s_midnight.AddHours(8), saved);
        // The extra frames would show a second timeout if the passed deadline were not replaced by
        // a later one.
        next.game.RunFrames(3);

        Assert.Equal(["Daily at 08:00"], next.timeouts);
        Assert.Equal(s_midnight.AddDays(1).Ticks, next.store.Timeout);
    }

    [Fact]
    public void AReopenedGameBeforeTheDeadlineGoesOnTowardTheSavedOne()
    {
        var first = Start(s_afternoon);
        var quest = first.factory.Create()!;
        first.factory.OnQuestDismissed(quest);
        var saved = Close(first);

        var next = Start(s_afternoon.AddHours(3), saved);

        Assert.Empty(next.timeouts);
        Assert.Equal(s_midnight, next.factory.renewalDeadline);
        // The game reopens at 18:00, three hours after the first start, so six hours remain until
        // the saved midnight.
        Assert.Equal(TimeSpan.FromHours(6), next.factory.timeLeft);
        Assert.Equal(2, next.content["A"].level);
        // A was restored at level 2 and so waits behind B, which is still at level 1, although A
        // is listed first.
        Assert.Equal(["B", "A"], next.factory.waiting.Select(d => d.name));
    }

    [Fact]
    public void AFactoryThatNeverRenewsSavesNoDeadline()
    {
        var day = Start(s_afternoon, daysTimeout: 0);
        day.game.clock.now = s_midnight.AddDays(3);
        day.game.RunFrames(2);

        // A deadline of 0 means none is set, and with no progress made the store stays empty even
        // three days later.
        Assert.Equal((0L, true), (day.store.Timeout, day.store.isEmpty));
        Assert.Empty(day.timeouts);
    }
}
