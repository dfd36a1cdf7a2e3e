/*
 * Pins the JSON that saved state is written as: member names, integer enumeration values, nesting
 * and, for the root, member order. Each test fills a record or a store made by GameWorld, has
 * StateJson write it by its runtime type and compares the result with literal JSON. AssertJson
 * ignores the order of the outer members; the checks on the era list and the root compare order
 * too. A renamed member or a renumbered enumeration value therefore fails here even though the
 * code still compiles.
 */
using System.Text.Json;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Purchasing;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.State;

/// <summary>The saved shapes bind the save file: these names and integer enumerations must never drift.</summary>
public sealed class SavedShapeJsonTests : IDisposable
{
    /// <summary>
    /// Used both for the product's timeout and in its expected JSON. The ticks count the local
    /// clock reading, so the number is the same in any time zone.
    /// </summary>
    static readonly long s_noon = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local).Ticks;

    readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Same members with the same values, in any order (member order is the save contract's business).</summary>
    static void AssertJson(string expected, object value, string what = "")
    {
        // Values are compared as raw text, so only the outer object's members may come in any
        // order: nested objects must match character for character, without added spaces, and 5
        // would not equal 5.0. Sorting the pairs removes the outer order.
        static IEnumerable<(string, string)> Members(JsonElement e) => e.EnumerateObject().Select(p => (p.Name, p.Value.GetRawText())).Order();
        var written = StateJson.Parse(value);
        Assert.True(Members(JsonDocument.Parse(expected).RootElement).SequenceEqual(Members(written)),
            $"{what}: expected {expected}, wrote {written.GetRawText()}");
    }

    /// <summary>
    /// Each row holds a label for the failure message, the object and its expected JSON. The amount
    /// 640000000000000001 is beyond the whole numbers a double holds exactly and would end in 000
    /// after passing through one; 5000000000 likewise exceeds 32 bits. The new building pins the
    /// defaults: null arrays are written as null, and nid is -1.
    /// </summary>
    public static TheoryData<string, object, string> Records() => new()
    {
        {
            "a discovered tile",
            new CellData { tileState = TileState.OCCUPIED, buildingType = BuildingType.Warehouse, buildingName = "TownHall" },
            """{"ts":5,"bt":2,"bn":"TownHall"}"""
        },
        { "an assistant controller", new AssistantState { ReservedAssistants = 2 }, """{"ReservedAssistants":2}""" },
        {
            "a stopped building",
            new ProductionBuildingState
            {
                StorageAmount = 640_000_000_000_000_001, InputAmounts = [3, 4], InputTargets = [10, 20], Level = 7, Tier = 2,
                WorkerLevels = [1, 3], ProductionState = ResourceProducer.ProductionState.Stopped, TargetTileId = 1204,
            },
            """{"out":640000000000000001,"in":[3,4],"t":[10,20],"lvl":7,"r":2,"w":[1,3],"st":2,"nid":1204}"""
        },
        {
            "a new building",
            new ProductionBuildingState(),
            """{"out":0,"in":null,"t":null,"lvl":0,"r":0,"w":null,"st":0,"nid":-1}"""
        },
        {
            "a chapter",
            new EraChapterState { Counter = 2, FreeRewardState = ChestReward.State.Unlocked, PremiumRewardState = ChestReward.State.Open },
            """{"Counter":2,"FreeRewardState":1,"PremiumRewardState":2}"""
        },
        { "a wonder", new WorldWonderState { Level = 3, Tier = 2, DevelopmentPoints = 5_000_000_000 }, """{"lvl":3,"rank":2,"ep":5000000000}""" },
        { "a construction plan", new UpgradeState { Level = 4 }, """{"lvl":4}""" },
        {
            "a product",
            new IAPProductState { timeout = new DateTime(s_noon, DateTimeKind.Local), pendingPurchase = true, purchaseCount = 3 },
            $$"""{"t":{{s_noon}},"pendingPurchase":true,"purchaseCount":3}"""
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ARecordIsWrittenUnderItsSavedNames(string record, object value, string expected) =>
        AssertJson(expected, value, record);

    [Fact]
    public void TheMapStateCarriesSeedAndAssistantsBesideItsCells()
    {
        var map = _world.Create<MapState>("MapState");
        // No record exists under 1203 yet; GetState adds one, which is why one element appears in
        // the expected JSON.
        map.GetState(1203).tileState = TileState.DISCOVERED;
        map.seed = 42;
        map.explorers.ReservedAssistants = 1;
        map.advisors.ReservedAssistants = 3;

        // The architects are not touched above, yet are written with their zero. The line break is
        // harmless because it falls between outer members; the elements text must match exactly.
        AssertJson(
            """
            {"elements":[{"k":1203,"v":{"ts":1,"bt":0,"bn":null}}],"seed":42,
             "explorers":{"ReservedAssistants":1},"architects":{"ReservedAssistants":0},"advisors":{"ReservedAssistants":3}}
            """,
            map);
    }

    [Fact]
    public void StoresWithMembersOfTheirOwnWriteThemBesideTheElements()
    {
        var era = _world.Create<EraState>("Era");
        era.Stage = EraStage.Over;
        era.ChapterIndex = 4;
        era.GetState("fire").Level = 2;
        var character = _world.Create<CharacterState>("Character");
        character.Ethnicity = 2;
        var wonders = _world.Create<WondersState>("Wonders");
        var wonder = wonders.GetState(1205, () => new WorldWonderState());
        (wonder.Level, wonder.Tier, wonder.DevelopmentPoints) = (13, 2, 40);
        var buildings = _world.Create<BuildingsState>("Buildings");
        buildings.GetState(1204).Tier = 3;

        AssertJson("""{"state":2,"r":4,"elements":[{"k":"fire","v":{"t":0,"lvl":2}}]}""", era);
        AssertJson("""{"Ethnicity":2}""", character);
        AssertJson("""{"elements":[{"k":1205,"v":{"lvl":13,"rank":2,"ep":40}}]}""", wonders);
        // Reads two members by path, so the other fields of the building record aren't checked
        // here: r is the tier and k the key given to GetState.
        Assert.Equal(3, StateJson.Parse(buildings).GetProperty("elements")[0].GetProperty("v").GetProperty("r").GetInt32());
        Assert.Equal(1204, StateJson.Parse(buildings).GetProperty("elements")[0].GetProperty("k").GetInt32());
    }

    [Fact]
    public void TheEraStoresAreWrittenAsTheRanksStoreAndOneRecordPerEra()
    {
        var state = _world.Create<GameState>("GameState");
        state.eraRanks = _world.Create<EraChapterStateCollection>("EraRanks");
        var chapter = state.eraRanks.GetState("hunters");
        chapter.Counter = 3;
        chapter.FreeRewardState = ChestReward.State.Unlocked;
        var stone = _world.Create<EraState>("StoneAgeState");
        stone.Stage = EraStage.Ongoing;
        stone.ChapterIndex = 1;
        // The second era is left as created, so it shows the defaults: state 0, r 0 and an empty
        // elements array.
        state.erasStates = [stone, _world.Create<EraState>("BronzeAgeState")];

        var written = StateJson.Parse(state);

        AssertJson("""{"elements":[{"k":"hunters","v":{"Counter":3,"FreeRewardState":1,"PremiumRewardState":0}}]}""", state.eraRanks);
        // Compares the whole raw text, so member order inside each era counts here, and the order
        // of the list as well.
        Assert.Equal(
            ["""{"state":1,"r":1,"elements":[]}""", """{"state":0,"r":0,"elements":[]}"""],
            written.GetProperty("erasStates").EnumerateArray().Select(e => e.GetRawText()));
    }

    [Fact]
    public void TheRootWritesItsMembersInTheSavedOrder()
    {
        var state = _world.Create<GameState>("GameState");

        // Order matters in this comparison, unlike in AssertJson: moving, renaming or adding a
        // written member of the game state breaks it. The test assigns no store, and all fifteen
        // names are still expected.
        Assert.Equal(
            [
                "mapState", "bankState", "eraRanks", "erasStates", "buildingsState", "wondersState", "constructionPlansState",
                "questStates", "tutorialState", "boostersState", "timedBoostersState", "rewardState", "iapState",
                "characterState", "timestamp",
            ],
            StateJson.Names(state));
    }
}
