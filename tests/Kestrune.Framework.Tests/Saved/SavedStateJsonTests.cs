/*
 * Pins the JSON that booster, quest and tutorial stores write, and checks that quest stores read
 * it back. Stores are created as assets of the game fixture, filled through GetState and their own
 * members, then passed to SaveJson directly or, for a list of stores, to the JsonAdapter
 * component. A changed member name or enumeration number in these texts would break saves that
 * already exist.
 */
using System.Text;
using System.Text.Json;
using Kestrune.Common.Economy;
using Kestrune.Common.Quests;
using Kestrune.Framework.Tests.Persistence;
using Kestrune.UI;
using JsonAdapter = Kestrune.Common.Persistence.JsonAdapter;
using SaveFileException = Kestrune.Common.Persistence.SaveJsonException;

namespace Kestrune.Framework.Tests.Saved;

/// <summary>The booster, quest and tutorial shapes bind the save file: names and integer enumerations never drift.</summary>
public sealed class SavedStateJsonTests : IDisposable
{
    /// <summary>
    /// Ticks carry neither kind nor offset, so this number is the same in each time zone.
    /// </summary>
    static readonly long s_noon = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local).Ticks;

    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    T Create<T>(string name) where T : Platform.Assets.DataAsset => _game.loop.assets.Create<T>(name);

    static void AssertJson(string expected, string written)
    {
        // Turns an object into sorted pairs of name and raw value, so the order of its members
        // does not matter. Only the top level is treated this way; nested values are compared as
        // text, including order and spacing.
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
        // Only the record under "v" is compared, which lets its two members come in either order.
        // The deadline is stored as ticks.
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
        // This is above 2^53, where a double can no longer hold each whole number. The final 1
        // would be lost if the value passed through floating point on its way.
        quests.ActivityPoints = 640_000_000_000_000_001;
        // Uses all three states so that each number is fixed: Open is 2, Unlocked is 1 and Closed
        // is 0.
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
        // The target starts with a record and a deadline that the file does not contain, to show
        // that loading replaces old content and does not merge with it.
        loaded.GetState("stale").Level = 9;
        loaded.Timeout = 1;

        SaveJson.Read(loaded, json);

        // Checked before GetState is called below, because that call adds a record when the key is
        // missing.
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

    /// <summary>The game state's list of quest stores, where an objective factory's store stands for a plain one.</summary>
    sealed class QuestStoresRoot
    {
        public List<QuestStateCollection?> questStates = [];
    }

    /// <summary>
    /// The second store is a subclass held in a list of the base type, which is the case that needs
    /// a type name in the file. The prefix keeps the asset names of a second root apart from the
    /// first.
    /// </summary>
    QuestStoresRoot Root(string game = "") =>
        new() { questStates = [Create<QuestStateCollection>(game + "Milestones"), Create<ObjectiveQuestStateCollection>(game + "Daily")] };

    [Fact]
    public void AnObjectiveStoreInTheListOfQuestStoresIsWrittenWithItsTypeAndReadBackInPlace()
    {
        var root = Root();
        root.questStates[0]!.GetState("built").Level = 3;
        var daily = (ObjectiveQuestStateCollection)root.questStates[1]!;
        daily.GetState("earned").Value = 4;
        daily.Timeout = s_noon;
        daily.ActivityPoints = 25;
        daily.RewardsState = [ChestReward.State.Unlocked, ChestReward.State.Unlocked, ChestReward.State.Closed];

        var adapter = Events.Build.Component<JsonAdapter>();
        var bytes = adapter.Serialize(root, adapter.OnPrepare());
        var stores = JsonDocument.Parse(bytes).RootElement.GetProperty("questStates");
        // A store of exactly the declared type is written without "$type"; only the subclass names
        // itself, and by its short name.
        Assert.False(stores[0].TryGetProperty("$type", out _));
        Assert.Equal("ObjectiveQuestStateCollection", stores[1].GetProperty("$type").GetString());

        var loaded = Root("Reloaded");
        // Copies the references before loading, so the comparison afterwards shows whether the
        // list still holds the same stores, now filled, and not new ones.
        var held = loaded.questStates.ToArray();
        adapter.Deserialize(loaded, bytes, 0, bytes.Length, adapter.OnPrepare());

        Assert.Equal(held, loaded.questStates);
        Assert.Equal(3, loaded.questStates[0]!.GetState("built").Level);
        var back = (ObjectiveQuestStateCollection)loaded.questStates[1]!;
        // The earned record, the deadline and the points are compared together, so the subclass's
        // own members must survive as well as its elements.
        Assert.Equal((4d, s_noon, 25L), (back.GetState("earned").Value, back.Timeout, back.ActivityPoints));
        Assert.Equal([ChestReward.State.Unlocked, ChestReward.State.Unlocked, ChestReward.State.Closed], back.RewardsState);
    }

    [Theory]
    [InlineData("BoosterStateCollection")]   // a store type, but not one a quest store may be
    [InlineData("ObjectiveQuestFactory")]
    [InlineData("System.IO.FileInfo")]
    public void AQuestStoreOfAnUnlistedTypeIsRefused(string type)
    {
        // The first store has no "$type" and is acceptable, so the refusal is caused by the second
        // one. The rows name another kind of store, a quest class that is no store, and a system
        // type.
        var json = Encoding.UTF8.GetBytes($$"""{ "questStates": [ { "elements": [] }, { "$type": "{{type}}", "elements": [] } ] }""");

        var adapter = Events.Build.Component<JsonAdapter>();

        // The type name is checked against the save types known for the list's element type, and a
        // miss stops the load with an exception that names it.
        var error = Assert.Throws<SaveFileException>(() => adapter.Deserialize(Root(), json, 0, json.Length, adapter.OnPrepare()));

        Assert.Contains($"\"$type\" {type} is not a known save type for QuestStateCollection", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ATutorialSequenceSavesItsActionStatesAsIntegersInActionOrder()
    {
        // The ids set the order of the saved elements, and the function supplies the state of
        // each. "upgrade" falls to the last arm and is still written, as 0.
        var tutorial = Create<ActionSequenceState>("Tutorial");
        tutorial.SetState(["intro", "build", "upgrade"], id => id switch
        {
            "intro" => ActionSequence.ActionState.Complete,
            "build" => ActionSequence.ActionState.Running,
            _ => ActionSequence.ActionState.None,
        });

        // Complete is saved as 3, Running as 1 and None as 0; renumbering the enumeration would
        // change the meaning of existing saves.
        Assert.Equal("""{"elements":[{"k":"intro","v":3},{"k":"build","v":1},{"k":"upgrade","v":0}]}""", SaveJson.Write(tutorial));
    }
}
