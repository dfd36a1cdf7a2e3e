using System.Text.Json;
using Kestrune.Common.Economy;
using Kestrune.Common.Quests;
using Kestrune.Framework.Tests.Persistence;
using Kestrune.UI;

namespace Kestrune.Framework.Tests.Saved;

/// <summary>The booster, quest and tutorial shapes bind the save file: names and integer enumerations never drift.</summary>
public sealed class SavedStateJsonTests : IDisposable
{
    static readonly long s_noon = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local).Ticks;

    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    T Create<T>(string name) where T : Platform.Assets.DataAsset => _game.loop.assets.Create<T>(name);

    static void AssertJson(string expected, string written)
    {
        static IEnumerable<(string, string)> Members(string json) =>
            JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetRawText())).Order();
        Assert.True(Members(expected).SequenceEqual(Members(written)), $"expected {expected}, wrote {written}");
    }

    [Fact]
    public void BoosterStoresWriteLevelsAndDeadlinesUnderShortNames()
    {
        var plain = Create<BoosterStateCollection>("Boosters");
        plain.GetState("boost").Level = 2;
        var timed = Create<TimedBoosterStateCollection>("TimedBoosters");
        var coins = timed.GetState("coins");
        coins.Level = 3;
        coins.timeout = new DateTime(s_noon, DateTimeKind.Local);

        Assert.Equal("""{"elements":[{"k":"boost","v":{"lvl":2}}]}""", SaveJson.Write(plain));
        AssertJson($$"""{"t":{{s_noon}},"lvl":3}""", JsonDocument.Parse(SaveJson.Write(timed)).RootElement.GetProperty("elements")[0].GetProperty("v").GetRawText());
    }

    [Fact]
    public void QuestStoresWriteProgressAndTheirOwnMembersUnderTheirNames()
    {
        var quests = Create<ObjectiveQuestStateCollection>("Objectives");
        var state = quests.GetState("daily");
        state.Value = 2.5;
        state.Level = 2;
        quests.Timeout = s_noon;
        quests.ActivityPoints = 640_000_000_000_000_001;
        quests.RewardsState = [ChestReward.State.Open, ChestReward.State.Unlocked, ChestReward.State.Closed];

        AssertJson(
            $$$"""
            {"ActivityPoints":640000000000000001,"RewardsState":[2,1,0],"Timeout":{{{s_noon}}},
             "elements":[{"k":"daily","v":{"v":2.5,"lvl":2}}]}
            """,
            SaveJson.Write(quests));
    }

    [Fact]
    public void AQuestStoreLoadsBackInPlaceAndALoadStartsFromEmpty()
    {
        var saved = Create<ObjectiveQuestStateCollection>("Saved");
        saved.GetState("daily").Level = 2;
        saved.Timeout = s_noon;
        saved.ActivityPoints = 640_000_000_000_000_001;
        saved.RewardsState = [ChestReward.State.Unlocked];
        var json = SaveJson.Write(saved);
        var loaded = Create<ObjectiveQuestStateCollection>("Loaded");
        loaded.GetState("stale").Level = 9;
        loaded.Timeout = 1;

        SaveJson.Read(loaded, json);

        Assert.Equal(["daily"], loaded.keys);
        Assert.Equal(2, loaded.GetState("daily").Level);
        Assert.Equal(s_noon, loaded.Timeout);
        Assert.Equal(640_000_000_000_000_001, loaded.ActivityPoints);
        Assert.Equal([ChestReward.State.Unlocked], loaded.RewardsState);

        // A file without the extra members leaves them as a new store has them.
        SaveJson.Read(loaded, """{"elements":[]}""");
        Assert.Equal(0, loaded.Timeout);
        Assert.Equal(0, loaded.ActivityPoints);
        Assert.Null(loaded.RewardsState);
    }

    [Fact]
    public void ATutorialSequenceSavesItsActionStatesAsIntegersInActionOrder()
    {
        var tutorial = Create<ActionSequenceState>("Tutorial");
        tutorial.SetState(["intro", "build", "upgrade"], id => id switch
        {
            "intro" => ActionSequence.ActionState.Complete,
            "build" => ActionSequence.ActionState.Running,
            _ => ActionSequence.ActionState.None,
        });

        Assert.Equal("""{"elements":[{"k":"intro","v":3},{"k":"build","v":1},{"k":"upgrade","v":0}]}""", SaveJson.Write(tutorial));
    }
}
