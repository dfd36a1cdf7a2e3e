using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Construction;

/// <summary>
/// A staged "Mill" site on tile (1, 1) of a small grass map, with no construction controller (so no architect walks)
/// and no worker: deliveries are sunk into its consumer by hand. The plan has three stages (4 Wood; 2 Plank; 2 Wood)
/// and an operating cost of 1 Coin; the bank starts with 10 Plank and 1 Coin.
/// </summary>
public sealed class ConstructionSiteTests : IDisposable
{
    readonly GameWorld _world = new();
    readonly Map _map = TestMaps.Build("1111", "1111", "1111");
    readonly ConstructionPlan _plan;
    readonly BuildingConfig _mill;
    readonly Bank _bank;
    readonly List<string> _log = [];

    public ConstructionSiteTests()
    {
        _world.LoadAssets([
            EconomyContent.Resource("Wood"), EconomyContent.Resource("Coal"), EconomyContent.Resource("Plank"), EconomyContent.Resource("Coins"),
            .. EconomyContent.BankOfWoodCoalPlankCoins(allChannels: false),
            ("Mill.json", """
                { "$type": "Velmora.Core.BuildingConfig", "$name": "Mill", "_identifier": "b-mill", "type": "Sawmill",
                  "constructionPlan": { "$asset": "MillPlan" } }
                """),
            ("MillPlan.json", """
                { "$type": "Velmora.Core.ConstructionPlan", "$name": "MillPlan", "_identifier": "p-mill", "_maxInstances": 5,
                  "building": { "$asset": "Mill" }, "operatingCost": { "_value": 1, "_type": { "$asset": "Coins" } },
                  "_stages": [ { "cost": [ { "_baseValue": { "_value": 4, "_type": { "$asset": "Wood" } } } ] },
                               { "cost": [ { "_baseValue": { "_value": 2, "_type": { "$asset": "Plank" } } } ] },
                               { "cost": [ { "_baseValue": { "_value": 2, "_type": { "$asset": "Wood" } } } ] } ] }
                """),
            ("Kiln.json", """
                { "$type": "Velmora.Core.BuildingConfig", "$name": "Kiln", "_identifier": "b-kiln", "type": "Sawmill",
                  "constructionPlan": { "$asset": "KilnPlan" } }
                """),
            ("KilnPlan.json", """
                { "$type": "Velmora.Core.ConstructionPlan", "$name": "KilnPlan", "_identifier": "p-kiln", "_maxInstances": 5,
                  "building": { "$asset": "Kiln" },
                  "_stages": [ { "cost": [ { "_baseValue": { "_value": 1, "_type": { "$asset": "Wood" } } } ] },
                               { "cost": [ { "_baseValue": { "_value": 60, "_type": { "$asset": "Coins" } } },
                                           { "_baseValue": { "_value": 60, "_type": { "$asset": "Coins" } } } ] },
                               { "cost": [ { "_baseValue": { "_value": 1, "_type": { "$asset": "Wood" } } } ] } ] }
                """),
            .. Building("Hut", """[ { "cost": [ { "_baseValue": { "_value": 1, "_type": { "$asset": "Wood" } } } ] } ]"""),
            .. Building("Shed", """
                [ { "cost": [ { "_baseValue": { "_value": 1, "_type": { "$asset": "Wood" } } } ] },
                  { "cost": [ { "_baseValue": { "_value": 2, "_type": { "$asset": "Plank" } } },
                              { "_baseValue": { "_value": 5, "_type": { "$asset": "Coins" } } } ] } ]
                """),
            ("Finished.json", """{ "$type": "Velmora.Core.ConstructionEvent", "$name": "Finished" }"""),
            ("Registry.json", """{ "$type": "Velmora.Core.BuildingRegistry", "$name": "Registry", "buildingConfigs": [ { "$asset": "Mill" }, { "$asset": "Kiln" } ] }"""),
        ]);
        EconomyContent.StartFreshEngine();
        _plan = _world.Get<ConstructionPlan>("MillPlan");
        _mill = _world.Get<BuildingConfig>("Mill");
        _bank = _world.Get<Bank>("Bank");
        _bank.Add(Amount(10, "Plank"));
        _bank.Add(Amount(1, "Coins"));
        _world.Get<ConstructionEvent>("Finished").RegisterListener((tile, _) => _log.Add($"finished {tile.id}"));
        _map.SetTileState(tile, TileState.CONSTRUCTION, _mill.type, _mill.name);
        _plan.SetLevel(1);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A building of the given name and its plan with the given stages (JSON), no operating cost.</summary>
    static (string file, string json)[] Building(string name, string stages) =>
    [
        ($"{name}.json", $$"""
            { "$type": "Velmora.Core.BuildingConfig", "$name": "{{name}}", "_identifier": "b-{{name}}", "type": "Sawmill",
              "constructionPlan": { "$asset": "{{name}}Plan" } }
            """),
        ($"{name}Plan.json", $$"""
            { "$type": "Velmora.Core.ConstructionPlan", "$name": "{{name}}Plan", "_identifier": "p-{{name}}", "_maxInstances": 5,
              "building": { "$asset": "{{name}}" }, "_stages": {{stages}} }
            """),
    ];

    /// <summary>The tile under construction of the named building, its plan counted as started.</summary>
    BuildingConfig Building(string name)
    {
        var building = _world.Get<BuildingConfig>(name);
        _map.SetTileState(tile, TileState.CONSTRUCTION, building.type, building.name);
        building.constructionPlan!.SetLevel(1);
        return building;
    }

    TileData tile => _map.GetCell(1, 1);

    currency Amount(double value, string type) => currency.OfValue(value, _world.Get<ResourceConfig>(type));

    /// <param name="persistInto">A store for a buildings persister on the site, which restores from it as the game does.</param>
    ConstructionSite Place(BuildingsState? restoreFrom = null, BuildingConfig? building = null, BuildingsState? persistInto = null)
    {
        var site = SceneObject.CreateDormant("MillSite");
        site.AddComponent<TileView>();
        var construction = site.AddComponent<ConstructionSite>();
        if (persistInto is not null) MapViewScene.Fill(site.AddComponent<BuildingsPersister>(), ("_state", persistInto));
        MapViewScene.Fill(construction, ("_map", _map), ("_bank", _bank), ("_buildingConfig", building ?? _mill),
            ("_onConstructionFinishedChannel", _world.Get<ConstructionEvent>("Finished")));
        var placed = PlatformObject.Instantiate(site).GetComponent<ConstructionSite>()!;
        placed.GetComponent<TileView>()!.SetTileData(tile);
        if (_controller is not null) placed.constructionController = _controller;
        if (restoreFrom is not null) placed.Restore(restoreFrom);
        placed.onConstructionPaused.AddListener(() => _log.Add("paused"));
        _world.host.RunFrames(3);
        return placed;
    }

    [Fact]
    public void ThreeStagesAdvanceByDeliveriesAndPaymentAndTheProgressFollows()
    {
        var site = Place();
        Assert.Equal((ConstructionSite.ConstructionState.Consumer, 0, 0f), (site.constructionState, site.consumptionStage, site.progress));
        Assert.Same(site.consumer, tile.tileObject);

        site.consumer!.Sink(Amount(2, "Wood"));
        Assert.Equal(0.25f, site.progress);
        Assert.Equal(0, (double)_bank.Get(_world.Get<ResourceConfig>("Coins"))); // the operating cost was paid
        site.consumer.Sink(Amount(2, "Wood")); // the cost is no longer covered: skipped, and the site shows paused
        Assert.Contains("paused", _log);

        Assert.Equal((ConstructionSite.ConstructionState.Crafting, 1, 0.5f), (site.constructionState, site.consumptionStage, site.progress));
        Assert.Equal(["2 Plank"], site.cost.Select(c => $"{(double)c} {c.type!.name}"));
        site.AdvanceToTheNextStage(); // the player paid the crafting stage

        Assert.Equal((ConstructionSite.ConstructionState.Consumer, 2), (site.constructionState, site.consumptionStage));
        site.consumer!.Sink(Amount(1, "Wood"));
        Assert.Equal(0.75f, site.progress);
        site.consumer.Sink(Amount(1, "Wood"));

        Assert.True(site.isReadyToClaim);
        Assert.Equal(1f, site.progress);
        site.OnTileSelected();
        site.ClaimConstruction();
        _world.host.RunFrames(2);
        Assert.Equal(["finished 101"], _log.Where(entry => entry.StartsWith("finished", StringComparison.Ordinal)));
        Assert.Equal(TileState.OCCUPIED, tile.state);
    }

    // A plan of one stage is ready after its resource stage; one of two after its crafting stage.
    [Theory]
    [InlineData("Hut", new[] { "Ready" })]
    [InlineData("Shed", new[] { "Crafting", "Ready" })]
    public void AShortPlanEndsReadyAfterItsLastStage(string name, string[] states)
    {
        var site = Place(building: Building(name));
        var seen = new List<string>();

        site.consumer!.Sink(Amount(1, "Wood"));
        seen.Add(site.constructionState.ToString());
        if (site.isInCraftingStage)
        {
            site.AdvanceToTheNextStage();
            seen.Add(site.constructionState.ToString());
        }

        Assert.Equal(states, seen);
        Assert.Equal(1f, site.progress);
    }

    // Waiting in a crafting stage, the site names the first cost the bank does not cover, or, when it covers all,
    // the first cost (2 Plank against 10; 5 Coins against 1, then 6).
    [Theory]
    [InlineData(0, "5 Coins")]
    [InlineData(5, "2 Plank")]
    public void ACraftingStageNamesItsFirstUncoveredCostOrElseItsFirstCost(double moreCoins, string needed)
    {
        var site = Place(building: Building("Shed"));
        site.consumer!.Sink(Amount(1, "Wood"));
        Assert.True(site.isInCraftingStage);
        _bank.Add(Amount(moreCoins, "Coins"));
        var named = new List<string>();
        site.onIngredientNeeded.AddListener(amount => named.Add($"{(double)amount} {amount.type!.name}"));

        site.DispatchConstructionPaused();

        Assert.Equal([needed], named);
    }

    // A tap on a site under way opens its panel; on a ready one it claims, but only on the next frame (the tap is
    // still being handled).
    [Fact]
    public void ATapOpensTheSitesPanelUntilItIsReadyAndThenClaimsItOnTheNextFrame()
    {
        var site = Place(building: Building("Hut"));
        int panels = 0;
        site.onTileSelected.AddListener(() => panels++);

        site.OnTileSelected();
        Assert.Equal((1, ConstructionSite.ConstructionState.Consumer), (panels, site.constructionState));

        site.consumer!.Sink(Amount(1, "Wood"));
        site.OnTileSelected();
        Assert.Equal((1, ConstructionSite.ConstructionState.Ready), (panels, site.constructionState));
        _world.host.RunFrames(2);
        Assert.Equal((ConstructionSite.ConstructionState.Claimed, TileState.OCCUPIED), (site.constructionState, tile.state));
    }

    // The crafting stage asks 60 + 60 Coins: 100 covers each amount alone but not their sum. Asking is quiet; the
    // purchase spends the whole stage.
    [Fact]
    public void ACraftingStageOfOneTypeListedTwiceIsPayableOnlyAtItsSumAndAskingAnnouncesNothing()
    {
        var kiln = _world.Get<BuildingConfig>("Kiln");
        _map.SetTileState(tile, TileState.CONSTRUCTION, kiln.type, kiln.name);
        _world.Get<ConstructionPlan>("KilnPlan").SetLevel(1);
        var state = _world.Create<BuildingsState>("Buildings");
        var element = state.GetState(tile.id, static () => new ProductionBuildingState());
        (element.Tier, element.Level) = ((int)ConstructionSite.ConstructionState.Crafting, 1);
        var notSpent = new List<string>();
        _world.Get<CurrencyEvent>("NotSpent").RegisterListener(amount => notSpent.Add($"{(double)amount}"));
        var coins = _world.Get<ResourceConfig>("Coins");
        _bank.Add(Amount(99, "Coins"));

        var site = Place(state, kiln);

        Assert.True(site.isInCraftingStage);
        Assert.False(site.canPayCraftingStage);
        Assert.Empty(notSpent);
        _bank.Add(Amount(20, "Coins"));
        Assert.True(site.canPayCraftingStage);
        site.PayCraftingStage();
        Assert.Equal((ConstructionSite.ConstructionState.Consumer, 2, 0.0), (site.constructionState, site.consumptionStage, (double)_bank.Get(coins)));
        Assert.Empty(notSpent);
    }

    // A site saved before its first resource stage began goes straight into it; the stores come back only when both
    // saved arrays exist.
    [Theory]
    [InlineData(0, 0, null, null, 0f)]
    [InlineData(1, 0, null, null, 0f)]
    [InlineData(2, 0, null, null, 0f)]
    [InlineData(2, 0, new long[] { 3 }, null, 0f)]
    [InlineData(2, 0, new long[] { 3 }, new long[] { 4 }, 0.375f)]
    [InlineData(3, 1, null, null, 0.5f)]
    [InlineData(4, 2, null, null, 1f)]
    [InlineData(4, 3, null, null, 1f)] // ready as a site writes it: every stage done
    public void ASavedSiteIsRestoredIntoItsStage(int savedState, int stage, long[]? amounts, long[]? targets, float progress)
    {
        var state = _world.Create<BuildingsState>("Buildings");
        var element = state.GetState(tile.id, static () => new ProductionBuildingState());
        (element.Tier, element.Level, element.InputAmounts, element.InputTargets) = (savedState, stage, amounts, targets);

        var site = Place(state);

        var expected = savedState <= 2 ? ConstructionSite.ConstructionState.Consumer : (ConstructionSite.ConstructionState)savedState;
        Assert.Equal((expected, stage, progress), (site.constructionState, site.consumptionStage, site.progress));
        site.Persist(state);
        Assert.Equal(expected == ConstructionSite.ConstructionState.Consumer, state.GetState(tile.id).InputAmounts is not null);
    }

    // Claimed and demolished sites leave the store, so such a record (or a state out of range) was not written by a
    // standing site: it starts its first stage again, with one warning naming the store and the tile.
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(-1)]
    public void ASavedStateNoStandingSiteHasIsReadAsStartedWithOneWarning(int savedState)
    {
        var state = _world.Create<BuildingsState>("Buildings");
        var element = state.GetState(tile.id, static () => new ProductionBuildingState());
        (element.Tier, element.Level) = (savedState, 2);
        var warnings = new List<string>();
        void OnLogged(LogEntry entry)
        {
            // The fixture runs without a resolver, which warns too.
            if (entry.level == LogLevel.Warning && entry.message.StartsWith("Buildings", StringComparison.Ordinal)) warnings.Add(entry.message);
        }
        Log.messageLogged += OnLogged;
        try
        {
            var site = Place(state);

            Assert.Equal((ConstructionSite.ConstructionState.Consumer, 2), (site.constructionState, site.consumptionStage));
            Assert.Contains($"Buildings, tile {tile.id}", Assert.Single(warnings));
        }
        finally
        {
            Log.messageLogged -= OnLogged;
        }
    }

    // The building put up on the tile keeps its record under the same tile id and reads it as it wakes: the site's
    // record must be gone by the time the tile turns OCCUPIED.
    [Fact]
    public void AClaimedSitesRecordLeavesTheStoreBeforeItsTileTurnsOccupied()
    {
        var state = _world.Create<BuildingsState>("Buildings");
        var element = state.GetState(tile.id, static () => new ProductionBuildingState());
        (element.Tier, element.Level) = ((int)ConstructionSite.ConstructionState.Ready, 2);
        var site = Place(persistInto: state);
        Assert.True(site.isReadyToClaim);
        var recordAtOccupied = new List<bool>();
        _map.RegisterMapListener(new TileStateWatch(changed =>
        {
            if (changed.isOccupied) recordAtOccupied.Add(state.ContainsKey(changed.id));
        }));

        site.ClaimConstruction();

        Assert.Equal([false], recordAtOccupied);
    }

    [Fact]
    public void ADemolishedSiteStaysDemolishedAndLeavesTheStore()
    {
        var state = _world.Create<BuildingsState>("Buildings");
        var site = Place();

        site.Demolish();
        site.AdvanceToTheNextStage();
        site.Persist(state);

        Assert.Equal((ConstructionSite.ConstructionState.Demolished, 0), (site.constructionState, _plan.level));
        Assert.False(state.ContainsKey(tile.id));
    }

    /// <summary>An architect controller (limit 2) whose walker only arrives when told, for sites placed after it.</summary>
    (AssistantController architects, DummyWorker walker) Architects()
    {
        var territoryObject = SceneObject.CreateDormant("Territory");
        MapViewScene.Fill(territoryObject.AddComponent<TerritoryController>(), ("_map", _map));
        var territory = PlatformObject.Instantiate(territoryObject).GetComponent<TerritoryController>()!;
        _map.SetTileState(_map.GetCell(0, 0), TileState.OCCUPIED, BuildingType.Warehouse, "Townhall");
        var walkerObject = SceneObject.CreateDormant("Walker");
        var agent = walkerObject.AddComponent<NavigationAgent>();
        MapViewScene.Fill(walkerObject.AddComponent<DummyWorker>(), ("_navAgent", agent));
        walkerObject.SetActive(false);
        var walker = PlatformObject.Instantiate(walkerObject).GetComponent<DummyWorker>()!;
        walker.territoryController = territory;
        var architectObject = SceneObject.CreateDormant("Architects");
        MapViewScene.Fill(architectObject.AddComponent<AssistantController>(),
            ("_assistantsLimit", new ModifiableInteger(2)), ("_assistantInstance", walker));
        var architects = PlatformObject.Instantiate(architectObject).GetComponent<AssistantController>()!;
        var controllerObject = SceneObject.CreateDormant("Construction");
        MapViewScene.Fill(controllerObject.AddComponent<ConstructionController>(), ("_map", _map), ("_architect", architects),
            ("_buildingRegistry", _world.Get<BuildingRegistry>("Registry")));
        _controller = PlatformObject.Instantiate(controllerObject).GetComponent<ConstructionController>();
        _world.host.RunFrames(2);
        return (architects, walker);
    }

    ConstructionController? _controller;

    // One walker serves every site, and arrives here only when told: two sites starting in the same frame call it
    // twice in one walk, and the first arrival must not be dropped; an arrival for a site demolished meanwhile must
    // not move it on.
    [Fact]
    public void TwoSitesCalledInOneWalkBothReachTheirFirstStageAndADemolishedOneStaysDemolished()
    {
        var (architects, walker) = Architects();
        void Arrive()
        {
            walker.navAgent!.onTargetReached.Invoke();
            _world.host.RunFrames(2);
        }
        var sites = new[] { _map.GetCell(1, 1), _map.GetCell(2, 1) }.Select(PlaceOn).ToArray();
        _world.host.RunFrames(3);
        Assert.Equal(ConstructionSite.ConstructionState.Consumer, sites[0].constructionState);
        Arrive();

        Assert.All(sites, site => Assert.Equal(ConstructionSite.ConstructionState.Consumer, site.constructionState));
        Assert.Equal(2, architects.reservedAssistants);

        architects.AssistantGoBack(sites[0].tile!);
        var demolished = PlaceOn(_map.GetCell(3, 1));
        for (int frame = 0; frame < 6 && !demolished.isInInitialStage; frame++) _world.host.RunFrame();
        Assert.True(demolished.isInInitialStage);
        demolished.Demolish();
        Arrive();
        Assert.Equal(ConstructionSite.ConstructionState.Demolished, demolished.constructionState);
    }

    // Placed without running a frame.
    ConstructionSite PlaceOn(TileData on)
    {
        if (on.state != TileState.CONSTRUCTION) _map.SetTileState(on, TileState.CONSTRUCTION, _mill.type, _mill.name);
        var site = SceneObject.CreateDormant("MillSite");
        site.AddComponent<TileView>();
        MapViewScene.Fill(site.AddComponent<ConstructionSite>(), ("_map", _map), ("_bank", _bank), ("_buildingConfig", _mill));
        var placed = PlatformObject.Instantiate(site).GetComponent<ConstructionSite>()!;
        placed.GetComponent<TileView>()!.SetTileData(on);
        placed.constructionController = _controller;
        return placed;
    }
}

/// <summary>Hears every tile state change of a map.</summary>
internal sealed class TileStateWatch(Action<TileData> onChanged) : IMapListener
{
    public void OnMapInitialized(TileData[] map) { }

    public void OnTileDataChanged(TileData tile, TileState oldState, TileState newState) => onChanged(tile);
}
