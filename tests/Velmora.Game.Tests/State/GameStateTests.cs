/*
 * Checks the root game state: how it measures the time since the last save, what Reset clears and
 * in which order, and how content connects it to its stores. Serializing the root stamps its
 * timestamp, and timeSpan compares that stamp with the world's adjustable clock; a timestamp of 0
 * means nothing was saved. For the reset tests, PlayedState fills the root with nested store types
 * that add their name to the static s_resets before clearing themselves, so the list shows the
 * order of calls.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.Common.Quests;
using Kestrune.Purchasing;
using Kestrune.UI;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.State;

public sealed class GameStateTests : IDisposable
{
    // Each recording store notes its asset name when reset; the tests run one at a time.
    static readonly List<string> s_resets = [];

    readonly GameWorld _world = new();

    /// <summary>
    /// The list is static and outlives a test instance, so names left by an earlier test have to go
    /// first.
    /// </summary>
    public GameStateTests() => s_resets.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The name is added before base.Reset, so the list gives the order in which resets begin.
    /// </summary>
    sealed class Map : MapState { public override void Reset() { s_resets.Add(name); base.Reset(); } }
    sealed class Bank : BankState { public override void Reset() { s_resets.Add(name); base.Reset(); } }
    sealed class Chapters : EraChapterStateCollection { public override void Reset() { s_resets.Add(name); base.Reset(); } }
    sealed class Era : EraState { public override void Reset() { s_resets.Add(name); base.Reset(); } }
    sealed class Buildings : BuildingsState { public override void Reset() { s_resets.Add(name); base.Reset(); } }
    sealed class Wonders : WondersState { public override void Reset() { s_resets.Add(name); base.Reset(); } }
    sealed class Plans : ConstructionPlanStateCollection { public override void Reset() { s_resets.Add(name); base.Reset(); } }
    sealed class Quests : ObjectiveQuestStateCollection { public override void Reset() { s_resets.Add(name); base.Reset(); } }
    sealed class Tutorial : ActionSequenceState { public override void Reset() { s_resets.Add(name); base.Reset(); } }
    sealed class Boosters : BoosterStateCollection { public override void Reset() { s_resets.Add(name); base.Reset(); } }
    sealed class TimedBoosters : TimedBoosterStateCollection { public override void Reset() { s_resets.Add(name); base.Reset(); } }
    sealed class Products : IAPProductStateCollection { public override void Reset() { s_resets.Add(name); base.Reset(); } }

    /// <summary>A root whose every store holds something, as after playing a while.</summary>
    GameState PlayedState()
    {
        var state = _world.Create<GameState>("GameState");
        state.mapState = _world.Create<Map>("mapState");
        state.bankState = _world.Create<Bank>("bankState");
        state.eraRanks = _world.Create<Chapters>("eraRanks");
        state.erasStates = [_world.Create<Era>("era0"), _world.Create<Era>("era1")];
        state.buildingsState = _world.Create<Buildings>("buildingsState");
        state.wondersState = _world.Create<Wonders>("wondersState");
        state.constructionPlansState = _world.Create<Plans>("constructionPlansState");
        state.questStates = [_world.Create<Quests>("quests0"), _world.Create<Quests>("quests1")];
        // The gap in the middle is deliberate: Reset has to step over it and still reach the last
        // entry.
        state.tutorialState = [_world.Create<Tutorial>("tutorial0"), null, _world.Create<Tutorial>("tutorial2")];
        state.boostersState = _world.Create<Boosters>("boostersState");
        state.timedBoostersState = _world.Create<TimedBoosters>("timedBoostersState");
        // Shares its type with bankState, so the asset name is what tells the two apart in
        // s_resets.
        state.rewardState = _world.Create<Bank>("rewardState");
        state.iapState = _world.Create<Products>("iapState");
        // Not a recording type, so it is missing from s_resets and its reset is checked through
        // Ethnicity.
        state.characterState = _world.Create<CharacterState>("characterState");

        var map = state.mapState;
        map.GetState(1203).tileState = TileState.OCCUPIED;
        // The seed and the architects are held beside the tile records, so clearing the tiles
        // alone would leave them behind.
        map.seed = 42;
        map.architects.ReservedAssistants = 2;
        state.bankState.GetState("Coins");
        state.eraRanks.GetState("chapter").Counter = 3;
        foreach (var era in state.erasStates)
        {
            era!.Stage = EraStage.Ongoing;
            // The chapter index, like the quest Timeout below, is kept outside the keyed records
            // and needs its own reset.
            era.ChapterIndex = 1;
            era.GetState("discovery").Level = 1;
        }
        state.buildingsState.GetState(1204).Level = 2;
        state.wondersState.GetState(1205).Tier = 1;
        state.constructionPlansState.GetState("plan").Level = 4;
        foreach (var quests in state.questStates)
        {
            quests!.GetState("quest").Value = 5;
            quests.Timeout = 99;
        }
        state.tutorialState[0]!.GetState("action");
        state.tutorialState[2]!.GetState("action");
        state.boostersState.GetState("booster").Level = 1;
        state.timedBoostersState.GetState("timed").Level = 1;
        state.rewardState.GetState("Wood");
        state.iapState.GetState("product").pendingPurchase = true;
        state.characterState.Ethnicity = 3;
        // Without a timestamp the root would read as empty even with all its stores filled.
        state.timestamp = _world.clock.now.Ticks;
        return state;
    }

    /// <summary>
    /// Three days pass on the clock, yet with no stamp to measure from the absence is zero, not the
    /// time since the calendar began.
    /// </summary>
    [Fact]
    public void ARootThatWasNeverSavedIsEmptyWithNoAbsence()
    {
        var state = _world.Create<GameState>("GameState");
        _world.clock.Advance(TimeSpan.FromDays(3));

        Assert.True(state.isEmpty);
        Assert.Equal(TimeSpan.Zero, state.timeSpan);
    }

    // Each clock starts at the given local time and runs on for minutesPlayed before the save.
    [Theory]
    [InlineData("machine", 0, 90, 90)]
    [InlineData("summer", 0, 90, 90)]      // plain, in the zone with daylight saving
    [InlineData("spring", 0, 90, 90)]      // saved at 01:45 the night the clocks go forward, back at 04:15 summer time
    [InlineData("autumn", 0, 90, 90)]      // saved at 01:45 summer time the night the clocks go back, back at the second 02:15
    [InlineData("autumn", 90, -180, 0)]    // the clock was set back three hours since
    [InlineData("autumn", 120, 30, 30)]    // saved at the second 02:45: read as that one, never as the first
    [InlineData("autumn", 60, 90, 30)]     // saved at the first 02:45: read as the second, an hour short
    public void TheAbsenceIsMeasuredOnTheLocalClockFromTheLastSave(string clock, int minutesPlayed, int minutesAway, int absentMinutes)
    {
        // The "machine" case keeps the clock and zone GameWorld starts with; the others set a
        // fixed zone and a UTC start.
        if (clock != "machine")
        {
            _world.clock.timeZone = Platform.Tests.DaylightSavingZone.zone;
            // The zone is one hour ahead of UTC in winter and two in summer: 0:45 UTC on 29 March
            // is 01:45, and 23:45 UTC on 24 October is 01:45 summer time on the 25th.
            _world.clock.utcNow = clock switch
            {
                "summer" => Platform.Tests.DaylightSavingZone.Utc(7, 1, 11, 45),
                "spring" => Platform.Tests.DaylightSavingZone.Utc(3, 29, 0, 45),
                _ => Platform.Tests.DaylightSavingZone.Utc(10, 24, 23, 45),
            };
        }
        _world.clock.Advance(TimeSpan.FromMinutes(minutesPlayed));
        var state = _world.Create<GameState>("GameState");
        // Called for its side effect: writing the state stamps it with the current local time. The
        // text itself is not used.
        StateJson.Write(state);

        // May be negative, which sets the clock back; the absence is then zero and not a negative
        // span. In the last autumn case the save falls at 0:45 UTC, is read as the second 02:45
        // (1:45 UTC), and 90 minutes later just 30 are counted.
        _world.clock.Advance(TimeSpan.FromMinutes(minutesAway));

        Assert.False(state.isEmpty);
        Assert.Equal(TimeSpan.FromMinutes(absentMinutes), state.timeSpan);
    }

    /// <summary>
    /// These tick counts lie outside what a DateTime can hold, below zero or above its maximum, so
    /// the property has to answer zero instead of failing on the conversion.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void ATimestampNoClockCanHaveGivesNoAbsence(long timestamp)
    {
        var state = _world.Create<GameState>("GameState");
        state.timestamp = timestamp;

        Assert.Equal(TimeSpan.Zero, state.timeSpan);
    }

    [Fact]
    public void EachSaveStampsItsOwnMomentInLocalTicks()
    {
        var state = _world.Create<GameState>("GameState");

        // Each Parse serializes the state afresh, so the two calls act as two saves a minute
        // apart.
        var first = StateJson.Parse(state).GetProperty("timestamp").GetInt64();
        _world.clock.Advance(TimeSpan.FromMinutes(1));
        var second = StateJson.Parse(state).GetProperty("timestamp").GetInt64();

        // The world's clock starts at noon local time on this date, which makes the expected ticks
        // exact.
        Assert.Equal(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local).Ticks, first);
        Assert.Equal(TimeSpan.FromMinutes(1).Ticks, second - first);
        // The stamp is also left on the object in memory, so timeSpan can be used right after a
        // save without loading.
        Assert.Equal(second, state.timestamp);
    }

    [Fact]
    public void ResetEmptiesTheStoresInItsFixedOrderSkippingMissingEntries()
    {
        var state = PlayedState();

        state.Reset();

        // The expected order is not the order in which PlayedState assigns the stores. The empty
        // tutorial slot leaves no entry, and the character state does not record itself.
        Assert.Equal(
            [
                "mapState", "buildingsState", "wondersState", "boostersState", "timedBoostersState",
                "quests0", "quests1", "eraRanks", "era0", "era1", "tutorial0", "tutorial2",
                "constructionPlansState", "bankState", "rewardState", "iapState",
            ],
            s_resets);
        Assert.True(state.isEmpty);
        Assert.Equal(0, state.timestamp);
        Assert.Equal(0, state.characterState!.Ethnicity);
    }

    [Fact]
    public void AfterResetEveryStoreReadsAsEmptyExtrasIncluded()
    {
        var state = PlayedState();
        // Held so the test can tell that Reset empties this object in place; other code holding a
        // reference to it would lose touch with the map if it were replaced.
        var architects = state.mapState!.architects;

        state.Reset();

        // Tutorial entries are picked by index because slot 1 is null; the era and quest lists
        // have no gaps here.
        IState[] stores =
        [
            state.mapState, state.bankState!, state.eraRanks!, .. state.erasStates.Select(s => s!), state.buildingsState!,
            state.wondersState!, state.constructionPlansState!, .. state.questStates.Select(s => s!),
            state.tutorialState[0]!, state.tutorialState[2]!, state.boostersState!, state.timedBoostersState!,
            state.rewardState!, state.iapState!, state.characterState!,
        ];
        Assert.All(stores, store => Assert.True(store.isEmpty, $"{store} is not empty"));
        Assert.Equal(0, state.mapState.seed);
        Assert.Same(architects, state.mapState.architects);
        Assert.True(architects.isEmpty);
        // Checked on top of isEmpty, so a leftover chapter index or Timeout is caught even if
        // isEmpty does not look at it.
        Assert.All(state.erasStates, era => Assert.Equal(0, era!.ChapterIndex));
        Assert.All(state.questStates, quests => Assert.Equal(0, quests!.Timeout));
    }

    [Fact]
    public void ARootWithoutStoresResetsWithoutFailing()
    {
        var state = _world.Create<GameState>("GameState");
        // Covers both ways a store can be missing: the single fields stay unset, and the list
        // holds a null entry.
        state.erasStates = [null];
        // Makes the root non-empty beforehand, so the check after Reset cannot pass without any
        // work being done.
        state.timestamp = 5;

        state.Reset();

        Assert.True(state.isEmpty);
        Assert.Empty(s_resets);
    }

    [Fact]
    public void ContentWiresTheRootToItsStores()
    {
        // The stores are listed before the root, which refers to them by $name and not by file
        // name, both in single fields and inside lists.
        _world.LoadAssets(
            ("map.json", """{ "$type": "Velmora.World.MapState", "$name": "MapState" }"""),
            ("era0.json", """{ "$type": "Velmora.Core.EraState", "$name": "Era0" }"""),
            ("quests.json", """{ "$type": "Kestrune.Common.Quests.ObjectiveQuestStateCollection", "$name": "Daily" }"""),
            ("products.json", """{ "$type": "Kestrune.Purchasing.IAPProductStateCollection", "$name": "Products" }"""),
            ("character.json", """{ "$type": "Velmora.Core.CharacterState", "$name": "Character" }"""),
            ("state.json", """
                {
                    "$type": "Velmora.Core.GameState", "$name": "GameState",
                    "mapState": { "$asset": "MapState" }, "erasStates": [{ "$asset": "Era0" }],
                    "questStates": [{ "$asset": "Daily" }], "iapState": { "$asset": "Products" },
                    "characterState": { "$asset": "Character" }
                }
                """));

        var state = _world.host.loop.assets.Get<GameState>("GameState")!;

        // Has to be the very object the asset lookup returns: with a copy, changes made through
        // the root would not reach other users of the asset.
        Assert.Same(_world.host.loop.assets.Get<MapState>("MapState"), state.mapState);
        Assert.Same(_world.host.loop.assets.Get<EraState>("Era0"), Assert.Single(state.erasStates));
        Assert.IsType<ObjectiveQuestStateCollection>(Assert.Single(state.questStates));
        Assert.NotNull(state.iapState);
        // The JSON gives no timestamp, so a root fresh from content counts as never saved.
        Assert.True(state.isEmpty);
        Assert.True(state.mapState!.isEmpty);
    }
}
