/*
 * Plays an objective factory through dismissals, chest claims, a restore and a daily renewal,
 * checking after each what the player sees and what the store holds. Start must come first in each
 * test: it writes the content, loads it, optionally fills the store and runs the scene, then sets
 * the fields the other helpers use. Dismiss feeds a finished quest to the factory, track and saved
 * render the two views in the same text form, and _heard records the chest and reward events in
 * order.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Quests;
using Kestrune.Framework.Tests.Persistence;
using Platform.Core;
using Platform.Scenes;
using State = Kestrune.Common.Economy.ChestReward.State;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>
/// A daily objective factory over chests costing 10, 20 and 40 points, saved by a persister into its store and
/// started after it. Quest A pays 25 points and 5 gold, B pays gold only.
/// </summary>
public sealed class ObjectiveQuestFactoryTests : IDisposable
{
    static readonly DateTime s_afternoon = new(2026, 3, 10, 15, 0, 0, DateTimeKind.Local);

    readonly GameFixture _game = new();
    readonly List<string> _heard = [];
    QuestContent _content = null!;
    ObjectiveQuestFactory _factory = null!;
    QuestStateCollection _store = null!;
    BadgeEvent _badge = null!;
    int _stateChanges;

    public void Dispose() => _game.Dispose();

    // Content loaded, the saved store read in, then the scene started.
    void Start(string? savedStore = null, string storeType = nameof(ObjectiveQuestStateCollection))
    {
        // The clock is set before anything loads, so the one-day renewal runs from a known time.
        _game.clock.now = s_afternoon;
        _game.WriteContent("assets/Points.json", """{ "$type": "Kestrune.Framework.Tests.Currency.TestCurrency", "$name": "Points" }""");
        _game.WriteContent("assets/Gold.json", """{ "$type": "Kestrune.Framework.Tests.Currency.TestCurrency", "$name": "Gold" }""");
        _game.WriteContent("assets/GoldItem.json", """{ "$type": "Kestrune.Framework.Tests.Rewards.TestPoolItem", "$name": "GoldItem", "currency": { "$asset": "Gold" } }""");
        // Each pool has two slots of one possible item each, with base counts 3 and 1, so opening
        // a chest has a fixed result: 3 Gold, then 1 Gold.
        foreach (var (pool, cost) in new[] { ("Chest10", 10), ("Chest20", 20), ("Chest40", 40) })
            _game.WriteContent($"assets/{pool}.json", $$"""
                { "$type": "Kestrune.Common.Economy.RewardPool", "$name": "{{pool}}", "DisplayName": { "default": "{{pool}}" }, "UnlockCost": { "_value": {{cost}} },
                  "_pool": [ { "count": { "_baseValue": 3 }, "items": [ { "$asset": "GoldItem" } ] }, { "count": { "_baseValue": 1 }, "items": [ { "$asset": "GoldItem" } ] } ] }
                """);
        _game.WriteContent("assets/Reward.json", """{ "$type": "Kestrune.Common.Economy.RewardEvent", "$name": "Reward" }""");
        _game.WriteContent("assets/ChestShown.json", """{ "$type": "Kestrune.Common.Events.ChestRewardEvent", "$name": "ChestShown" }""");
        _game.WriteContent("assets/Badge.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "Badge" }""");
        // The factory's _currencyType is Points, so of A's two rewards the 25 counts toward the
        // chests and the gold doesn't; B adds nothing to the total.
        _content = new QuestContent(_game).Subjects("Hut")
            .Definition("A", extra: """, "_rewards": [ { "_baseValue": { "_value": 25, "_type": { "$asset": "Points" } }, "_scalingType": "Linear" }, { "_baseValue": { "_value": 5, "_type": { "$asset": "Gold" } }, "_scalingType": "Linear" } ]""")
            .Definition("B", extra: """, "_rewards": [ { "_baseValue": { "_value": 5, "_type": { "$asset": "Gold" } }, "_scalingType": "Linear" } ]""")
            .Set("Daily", "ObjectiveQuestFactory", """
                , "DaysTimeout": 1, "_currencyType": { "$asset": "Points" }, "_rewards": [ { "$asset": "Chest10" }, { "$asset": "Chest20" }, { "$asset": "Chest40" } ],
                  "_rewardEvent": { "$asset": "Reward" }, "_objectiveRewardEvent": { "$asset": "ChestShown" }, "_badgeEvent": { "$asset": "Badge" }
                """, "A", "B");
        _game.WriteContent("assets/DailyQuests.json", $$"""{ "$type": "Kestrune.Common.Quests.{{storeType}}", "$name": "DailyQuests" }""");
        // The persister is listed before the starter, so the factory has its stored state by the
        // time OnStart runs.
        _game.WriteContent("scenes/Game.scene.json", """
            { "objects": [ { "name": "Quests", "components": [
              { "$type": "Kestrune.Framework.Tests.Quests.FactoryPersister", "_state": { "$asset": "DailyQuests" }, "_elements": { "$asset": "Daily" }, "_persistOnStart": true },
              { "$type": "Kestrune.Framework.Tests.Quests.FactoryStarter", "_factory": { "$asset": "Daily" } } ] } ] }
            """);
        _content.Load();
        _store = _content.Get<QuestStateCollection>("DailyQuests");
        // Fills the loaded store object in place, before the scene starts and the persister reads
        // it. The cast means a saved store works with the default storeType but not with a plain
        // quest store.
        if (savedStore is not null) SaveJson.Read((ObjectiveQuestStateCollection)_store, savedStore);
        _factory = _content.Get<ObjectiveQuestFactory>("Daily");
        _badge = _content.Get<BadgeEvent>("Badge");
        // Both listeners are attached before the scene starts, so an event raised during start-up
        // would be recorded too.
        _content.Get<ChestRewardEvent>("ChestShown").RegisterListener(chest => _heard.Add($"chest {chest.pool.name}"));
        _content.Get<RewardEvent>("Reward").RegisterListener(reward =>
            _heard.Add("reward " + string.Join(", ", reward.rewards.Select(r => $"{(double)r} {r.type?.name}"))));
        SceneManager.LoadScene("Game");
        _game.RunFrames(2);
        // Subscribed after the first frames, so changes during start-up are not in the count.
        _factory.onStateChanged += _ => _stateChanges++;
    }

    void Dismiss(string name)
    {
        var definition = _content[name];
        // Hands the factory a quest with the definition's current rewards, without playing its
        // progress first.
        _factory.OnQuestDismissed(new Quest(definition, definition.GetRewardValues()));
    }

    // The track as the player sees it, and as the store holds it.
    string track => $"{_factory.points}: {string.Join(" ", Enumerable.Range(0, _factory.rewardCount).Select(i => _factory.GetReward(i).state))}; badge {_badge.value}";

    string saved
    {
        get
        {
            var store = (ObjectiveQuestStateCollection)_store;
            // Same form as track without the badge, so the two can be compared as text. A store
            // without chest states gives an empty list.
            return $"{store.ActivityPoints}: {string.Join(" ", store.RewardsState ?? [])}";
        }
    }

    /// <summary>
    /// Costs are compared with the running total and not spent: 25 reaches the chests at 10 and 20
    /// but not the one at 40, and after A, B, A the total of 50 reaches all three. The badge counts
    /// chests that are unlocked but not yet opened.
    /// </summary>
    [Theory]
    [InlineData("A", "25: Unlocked Unlocked Closed; badge 2")]  // two chests at once
    [InlineData("B", "0: Closed Closed Closed; badge 0")]       // no points: nothing moves, still saved
    [InlineData("A,B,A", "50: Unlocked Unlocked Unlocked; badge 3")]
    public void EachDismissalAddsItsPointsUnlocksEveryChestReachedAndSaves(string dismissed, string expected)
    {
        Start();
        var names = dismissed.Split(',');

        foreach (var name in names) Dismiss(name);

        Assert.Equal(expected, track);
        // One change per dismissal, also for B, which moves no points.
        Assert.Equal(names.Length, _stateChanges);
        // Cuts the expected text at the semicolon, since the badge isn't part of the store.
        Assert.Equal(expected[..expected.IndexOf(';')], saved);
        // The quests' own records are saved beside the track: each dismissal raised its level.
        Assert.All(names, name => Assert.Equal(1 + names.Count(n => n == name), _store.GetState(QuestContent.Id(name)).Level));
    }

    [Fact]
    public void OpeningAnUnlockedChestShowsItThenPaysOneAmountPerSlotAndLowersTheBadge()
    {
        Start();
        Dismiss("A");
        // Drops the change from the dismissal, so the 1 expected below belongs to the claim.
        _stateChanges = 0;

        _factory.ClaimReward(_factory.GetReward(0));

        // The list wasn't cleared after the dismissal, so this also shows that unlocking a chest
        // raises neither event.
        Assert.Equal(["chest Chest10", "reward 3 Gold, 1 Gold"], _heard);
        // Opening costs no points: the total stays at 25 while the badge falls from 2 to 1.
        Assert.Equal(("25: Open Unlocked Closed; badge 1", 1), (track, _stateChanges));
        Assert.Equal("25: Open Unlocked Closed", saved);
    }

    /// <summary>
    /// Chest 0 is opened during the setup and chest 2 costs 40 against a total of 25, so both
    /// claims must be ignored, with no event and no state change.
    /// </summary>
    [Theory]
    [InlineData(0)] // already open
    [InlineData(2)] // still closed
    public void AChestThatIsNotUnlockedCannotBeOpened(int index)
    {
        Start();
        Dismiss("A");
        _factory.ClaimReward(_factory.GetReward(0));
        _heard.Clear();
        _stateChanges = 0;

        _factory.ClaimReward(_factory.GetReward(index));

        Assert.Empty(_heard);
        Assert.Equal(("25: Open Unlocked Closed; badge 1", 0), (track, _stateChanges));
    }

    // The restored total already reaches the first chest's cost; it unlocks only at the next dismissal.
    [Fact]
    public void ARestoreSetsTheStoredChestsUnlocksNoneAndLeavesChestsPastTheStoredOnesClosed()
    {
        // Two states are stored for three chests: 0 reads back as Closed and 2 as Open, and the
        // third chest has no entry, so it stays Closed.
        Start($$"""{ "ActivityPoints": 45, "RewardsState": [0, 2], "elements": [ { "k": "{{QuestContent.Id("B")}}", "v": { "v": 0, "lvl": 1 } } ] }""");

        Assert.Equal("45: Closed Open Closed; badge 0", track);

        // B pays no points, yet its dismissal checks the total again: 45 reaches 10 and 40, so
        // chests 0 and 2 unlock. The chest at 20 stays Open rather than falling back to Unlocked,
        // which makes the badge 2.
        Dismiss("B");

        Assert.Equal("45: Unlocked Open Unlocked; badge 2", track);
        Assert.Equal("45: Unlocked Open Unlocked", saved);
    }

    [Fact]
    public void ARenewalClearsPointsChestsAndBadge()
    {
        Start();
        Dismiss("A");
        // One chest is opened first, so the renewal has to clear an Open state as well as an
        // Unlocked one.
        _factory.ClaimReward(_factory.GetReward(0));

        // Midnight is only nine hours after the start, so the one-day timeout is expected to
        // follow the calendar day and not 24 elapsed hours.
        _game.clock.now = s_afternoon.Date.AddDays(1);
        _game.RunFrames(2);

        Assert.Equal("0: Closed Closed Closed; badge 0", track);
        Assert.Equal("0: Closed Closed Closed", saved);
        // The dismissal had raised A to level 2; the renewal takes it back to 1.
        Assert.Equal(1, _content["A"].level);
    }

    // Every save of the factory reports it; the quest progress is still saved beside the error.
    [Fact]
    public void APlainQuestStoreIsASetupErrorThatNamesTheFactoryAndTheStore()
    {
        // The scene still starts with the wrong store type: the problem is logged as an exception
        // and doesn't reach the test.
        Start(storeType: nameof(QuestStateCollection));
        Dismiss("A");

        var errors = _game.Logged(LogLevel.Exception).Select(e => e.message).ToList();
        Assert.NotEmpty(errors);
        // Checks each logged exception, so an unrelated failure can't hide among the expected
        // ones.
        Assert.All(errors, error => Assert.Contains(
            "Objective quest factory Daily can't save its points and chests in quest store DailyQuests (QuestStateCollection): it needs an ObjectiveQuestStateCollection.",
            error, StringComparison.Ordinal));
        // Level 2 shows that A's own record was saved even though the points and chests weren't.
        Assert.Equal(2, _store.GetState(QuestContent.Id("A")).Level);
    }
}
