using Kestrune.Common.Economy;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;
using Velmora.Game.Tests.Navigation;
using Velmora.World;

namespace Velmora.Game.Tests.Construction;

/// <summary>
/// A staged "Mill" site at (2, 1) of a 5 x 3 grass map, two hex steps from a warehouse at (0, 1) whose depot is the
/// bank; the site's worker walks real paths of the navigation graph, about 23 s each way. The plan asks 6 Wood, then
/// 5 Coins (a crafting stage), with an operating cost of 1 Coin; the carrier takes 4 at a time at speed 0.2, so it
/// brings about 5.2 Wood a minute. No construction controller: no architect walks.
/// </summary>
public sealed class SiteWorkerRunTests : IDisposable
{
    readonly NavigationWorld _world = new();
    readonly Bank _bank;
    readonly ResourceConfig _wood;
    readonly ResourceConfig _coins;
    readonly List<string> _log = [];
    readonly List<IBalanceProvider> _reports = [];

    public SiteWorkerRunTests()
    {
        _world.Build(["11111", "11111", "11111"], explore: false);
        _world.game.LoadAssets([
            EconomyContent.Resource("Wood"), EconomyContent.Resource("Coal"), EconomyContent.Resource("Plank"), EconomyContent.Resource("Coins"),
            .. EconomyContent.BankOfWoodCoalPlankCoins(allChannels: false),
            ("Mill.json", """
                { "$type": "Velmora.Core.BuildingConfig", "$name": "Mill", "_identifier": "b-mill", "type": "Sawmill",
                  "constructionPlan": { "$asset": "MillPlan" } }
                """),
            ("MillPlan.json", """
                { "$type": "Velmora.Core.ConstructionPlan", "$name": "MillPlan", "_identifier": "p-mill", "_maxInstances": 5,
                  "building": { "$asset": "Mill" }, "operatingCost": { "_value": 1, "_type": { "$asset": "Coins" } },
                  "_stages": [ { "cost": [ { "_baseValue": { "_value": 6, "_type": { "$asset": "Wood" } } } ] },
                               { "cost": [ { "_baseValue": { "_value": 5, "_type": { "$asset": "Coins" } } } ] } ] }
                """),
            ("Carrier.json", """
                { "$type": "Velmora.Core.ResourceTransporterConfig", "$name": "Carrier", "_maxLevel": 1,
                  "_capacity": { "_baseValue": 4, "_scaleStep": 0, "_scalingType": "Linear" },
                  "_speed": { "_baseValue": 0.2, "_scaleStep": 0, "_scalingType": "Linear" } }
                """),
            ("OperatingCost.json", """{ "$type": "Kestrune.Common.Economy.CurrencyEvent", "$name": "OperatingCost" }"""),
            ("Economy.json", """{ "$type": "Velmora.Core.GlobalEconomyEvent", "$name": "Economy" }"""),
        ]);
        EconomyContent.StartFreshEngine();
        _bank = _world.game.Get<Bank>("Bank");
        _wood = _world.game.Get<ResourceConfig>("Wood");
        _coins = _world.game.Get<ResourceConfig>("Coins");
        _world.game.Get<CurrencyEvent>("OperatingCost").RegisterListener(paid => _log.Add($"cost {(double)paid}"));
        _world.game.Get<GlobalEconomyEvent>("Economy").RegisterListener(_reports.Add);
        foreach (var tile in _world.map.cells) _world.map.SetTileState(tile, TileState.FREE);
        _world.map.SetTileState(_world.Tile(0, 1), TileState.OCCUPIED, BuildingType.Warehouse, "Warehouse");
        _world.Tile(0, 1).SetTileObject(new ResourceDepot(_bank));
        _world.game.Get<ConstructionPlan>("MillPlan").SetLevel(1); // the construction was started
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    TileData siteTile => _world.Tile(2, 1);

    currency Of(double value, ResourceConfig type) => new(value, type);

    /// <summary>The site and its worker, as the site template has them, on (3, 0) in CONSTRUCTION.</summary>
    ConstructionSite Place()
    {
        var mill = _world.game.Get<BuildingConfig>("Mill");
        _world.map.SetTileState(siteTile, TileState.CONSTRUCTION, mill.type, mill.name);
        var siteObject = new SceneObject("MillSite");
        siteObject.SetActive(false);
        siteObject.AddComponent<TileView>().SetTileData(siteTile);
        var site = siteObject.AddComponent<ConstructionSite>();
        var workerObject = new SceneObject("Worker");
        workerObject.SetParent(siteObject);
        var worker = workerObject.AddComponent<Worker>();
        MapViewScene.Fill(worker, ("_config", _world.game.Get<ResourceTransporterConfig>("Carrier")), ("_homeBuilding", site));
        worker.navGraph = _world.graph;
        MapViewScene.Fill(site, ("_map", _world.map), ("_bank", _bank), ("_buildingConfig", mill), ("_worker", worker),
            ("_onOperatingCostConsumed", _world.game.Get<CurrencyEvent>("OperatingCost")),
            ("_onConsumptionChanged", _world.game.Get<GlobalEconomyEvent>("Economy")));
        site.onConstructionSink.AddListener(amount => _log.Add($"sink {(double)amount}"));
        site.onConstructionPaused.AddListener(() => _log.Add("paused"));
        site.onIngredientNeeded.AddListener(amount => _log.Add($"needs {(double)amount} {amount.type!.name}"));
        siteObject.SetActive(true);
        return site;
    }

    static string[] Demand(IBalanceProvider site) => site.GetDemandRate().Select(rate => $"{(double)rate} {rate.type!.name}").ToArray();

    void RunUntil(Func<bool> condition, string what) => Assert.True(_world.game.host.RunUntil(condition, maxFrames: 3_000), what);

    [Fact]
    public void TheWorkerFetchesTheStageFromTheWarehouseAndEachDeliveryPaysTheOperatingCostUntilTheStageIsDone()
    {
        _bank.Add(Of(10, _wood));
        _bank.Add(Of(2, _coins));
        var site = Place();
        RunUntil(() => site.isInConsumerStage, "the first stage never began");
        IBalanceProvider provider = site;

        // The worker brings about 5.2 a minute, less than the 6 still wanted.
        Assert.Equal(siteTile.id, provider.id);
        Assert.Equal(["-5 Wood"], Demand(site));
        Assert.Contains(site, _reports);

        RunUntil(() => _log.Contains("sink 4"), "the first load never arrived");
        Assert.Equal(["-2 Wood"], Demand(site));
        RunUntil(() => site.isInCraftingStage, $"the stage never ended ({string.Join(", ", _log)})");

        Assert.Equal(["sink 4", "cost -1", "sink 2", "cost -1"], _log.Where(entry => !entry.StartsWith("needs", StringComparison.Ordinal) && entry != "paused"));
        Assert.Equal((4.0, 0.0), ((double)_bank.Get(_wood), (double)_bank.Get(_coins)));
        Assert.Equal((1, 1f), (site.consumptionStage, site.progress)); // its only resource stage is done
        Assert.Empty(Demand(site)); // the crafting stage is paid on the screen, not carried
        Assert.Same(site, _reports[^1]);
    }

    // The worker finds the warehouse empty on its second trip, back there before the consumer's own 30 s without
    // input run out: the site stalls at once, waiting for what is still missing.
    [Fact]
    public void AWorkerWithNothingToFetchLeavesTheSitePausedAndNamesTheMissingIngredient()
    {
        _bank.Add(Of(4, _wood));
        _bank.Add(Of(2, _coins));
        var site = Place();
        RunUntil(() => _log.Contains("sink 4"), "the first load never arrived");
        _log.Clear();
        site.worker!.events.onIdle.AddListener(() => _log.Add("worker idle"));

        RunUntil(() => _log.Contains("worker idle"), "the worker never went idle");

        Assert.Equal(["paused", "needs 2 Wood", "worker idle"], _log);
        Assert.True(site.isInConsumerStage);
    }

    // Claimed or demolished, the site wants nothing more, and the finished building reports under the same tile id.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFinishedOrDemolishedSiteReportsThatItWantsNothing(bool demolish)
    {
        _bank.Add(Of(10, _wood));
        _bank.Add(Of(10, _coins));
        var site = Place();
        RunUntil(() => site.isInConsumerStage, "the first stage never began");
        Assert.NotEmpty(Demand(site));
        _reports.Clear();

        if (demolish) site.Demolish();
        else
        {
            RunUntil(() => site.isInCraftingStage, "the stage never ended");
            site.PayCraftingStage();
            site.ClaimConstruction();
        }

        Assert.Same(site, _reports[^1]);
        Assert.Empty(Demand(site));
        Assert.Equal(siteTile.id, ((IBalanceProvider)site).id);
    }
}
