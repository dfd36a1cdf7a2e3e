/*
 * Checks how the state collections choose a key for an element, when records and stores count as
 * empty, and how unusable deadlines are read. Boosters keep a record stored under their asset name
 * and otherwise use the identifier, while quests match stored keys by prefix. Tests put records in
 * by string key, then ask again with a KeyedProbe and see which record comes back.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Quests;

namespace Kestrune.Framework.Tests.Saved;

public sealed class SavedStateTests : IDisposable
{
    const string Id = "a1b2c3d4e5f60718293a4b5c6d7e8f90";

    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    T Create<T>(string name) where T : Platform.Assets.DataAsset => _game.loop.assets.Create<T>(name);

    KeyedProbe Probe(string name, string identifier)
    {
        var probe = Create<KeyedProbe>(name);
        probe.identifier = identifier;
        return probe;
    }

    [Theory]
    [InlineData("an older save keyed by asset name", "CoinBoost", "CoinBoost")]
    [InlineData("a store without the name", "Other", Id)]
    public void ABoosterKeepsItsOlderNameKeyElseTakesItsIdentifier(string why, string storedKey, string expectedKey)
    {
        var plain = Create<BoosterStateCollection>("Boosters");
        var timed = Create<TimedBoosterStateCollection>("TimedBoosters");
        plain.GetState(storedKey).Level = 2;
        timed.GetState(storedKey).Level = 3;
        var booster = Probe("CoinBoost", Id);

        // Adding 10 to whatever is found tells an existing record from a new one.
        plain.GetState(booster).Level += 10;
        timed.GetState(booster).Level += 10;

        Assert.True(plain.TryGetState(expectedKey, out var plainState), why);
        Assert.True(timed.TryGetState(expectedKey, out var timedState), why);
        // When the old name key is reused, the levels are 2 + 10 = 12 and 3 + 10 = 13. Otherwise a
        // new record starts at 0 and ends at 10, and the one under "Other" is not used.
        Assert.Equal(expectedKey == storedKey ? 12 : 10, plainState.Level);
        Assert.Equal(expectedKey == storedKey ? 13 : 10, timedState.Level);
    }

    [Theory]
    [InlineData("the whole identifier", new[] { "a1b2c3d4", Id }, Id)]
    [InlineData("a longer stored key", new[] { "zz", Id + "-old", Id + "-older" }, Id + "-old")]
    [InlineData("no match: added under the identifier", new[] { "zz" }, Id)]
    public void AQuestRecordFindsAStoredKeyThatBeginsWithItsIdentifier(string why, string[] storedKeys, string expectedKey)
    {
        var quests = Create<QuestStateCollection>("Quests");
        // GetState adds a record for an unknown key, so calling it is enough to fill the store in
        // the given order.
        foreach (var key in storedKeys) quests.GetState(key);

        var state = quests.GetState(Probe("Quest", Id));

        // The stored key must begin with the whole identifier, so the shorter "a1b2c3d4" in the
        // first row is passed over. Where two longer keys qualify, the one stored earlier is
        // taken.
        Assert.True(quests.TryGetState(expectedKey, out var stored), why);
        Assert.Same(stored, state);
    }

    [Fact]
    public void AShortIdentifierFindsTheLongerKeyOfAnOlderSave()
    {
        var quests = Create<QuestStateCollection>("Quests");
        quests.GetState(Id).Value = 7;

        // The eight characters are the start of the stored key, so the old record with the value 7
        // is found and the count stays at 1.
        Assert.Equal(7, quests.GetState(Probe("Quest", "a1b2c3d4")).Value);
        Assert.Equal(1, quests.Count);
    }

    [Fact]
    public void AnElementWithoutIdentifierIsRefused()
    {
        var quests = Create<QuestStateCollection>("Quests");

        // The refusal must come before a record is added, which the count of 0 below confirms.
        var error = Assert.Throws<ArgumentException>(() => quests.GetState(Probe("Quest", "")));
        Assert.Contains("empty identifier", error.Message);
        Assert.Equal(0, quests.Count);
    }

    [Fact]
    public void EmptinessFollowsWhatEachRecordSaves()
    {
        Assert.True(new QuestState().isEmpty);
        // Each field is set alone, so dropping any one of them from the emptiness test would make
        // a line here fail.
        Assert.False(new QuestState { Value = 0.5 }.isEmpty);
        Assert.False(new QuestState { Level = 1 }.isEmpty);
        Assert.True(new TimedBoosterState().isEmpty);
        Assert.False(new TimedBoosterState { timeout = new DateTime(2026, 1, 1) }.isEmpty);
        Assert.False(new TimedBoosterState { Level = 1 }.isEmpty);

        var quests = Create<QuestStateCollection>("Quests");
        // A deadline alone makes a quest store non-empty, even without elements.
        quests.Timeout = 1;
        Assert.False(quests.isEmpty);

        // Points and chests are not progress.
        var objectives = Create<ObjectiveQuestStateCollection>("Objectives");
        objectives.ActivityPoints = 25;
        objectives.RewardsState = [ChestReward.State.Unlocked];
        Assert.True(objectives.isEmpty);
    }

    [Fact]
    public void ResetClearsWhatACollectionKeepsBesideItsElements()
    {
        var objectives = Create<ObjectiveQuestStateCollection>("Objectives");
        objectives.GetState("quest").Level = 2;
        objectives.Timeout = 99;
        objectives.ActivityPoints = 25;
        objectives.RewardsState = [ChestReward.State.Open];

        // Reset has to clear the subclass's members too; points and chests do not affect isEmpty,
        // so they are checked one by one.
        objectives.Reset();

        Assert.Equal(0, objectives.Count);
        Assert.Equal(0, objectives.Timeout);
        Assert.Equal(0, objectives.ActivityPoints);
        Assert.Null(objectives.RewardsState);
        Assert.True(objectives.isEmpty);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    [InlineData(long.MaxValue)]
    public void ADeadlineNoDateCanHaveReadsAsNone(long ticks)
    {
        // Negative ticks and long.MaxValue lie outside what DateTime accepts and would throw if
        // passed to its constructor. They read as DateTime.MinValue, and the level beside them is
        // still loaded.
        var state = System.Text.Json.JsonSerializer.Deserialize<TimedBoosterState>($$"""{"t":{{ticks}},"lvl":1}""")!;

        Assert.Equal(DateTime.MinValue, state.timeout);
        Assert.Equal(1, state.Level);
    }
}
