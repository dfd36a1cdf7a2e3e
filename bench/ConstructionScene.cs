using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Bench;

/// <summary>
/// The shipped game scene running headless on a generated all-land map with the given number of staged construction
/// sites in their first resource stage and houses, and one warehouse per about twenty tiles, all placed the way the
/// game places them: the territory hands one changed tile a frame to the construction controller (CONSTRUCTION puts
/// up the plan's site, OCCUPIED the house). Set-up runs until every site's architect has come, every site's worker
/// has walked to the warehouse and back and delivered, and every house grows population and taxes.
/// </summary>
/// <remarks>
/// Two content numbers are raised so that nothing finishes while it is measured: each plan's first stage asks a
/// million times its amounts (a site stays in the resource stage, its worker walking), and the houses' population
/// and tax storage holds a billion (a house keeps producing; a full one would stop, and cost less).
/// </remarks>
public sealed class ConstructionScene : IDisposable
{
    /// <summary>The Stone Age's staged plans, their first stages wood, stone or both.</summary>
    static readonly string[] s_plans = ["WoodcutterPlan", "StonecutterPlan", "FishermanPlan", "WellPlan", "SawmillPlan"];

    const double StageScale = 1e6;
    const long HouseStorage = 1_000_000_000;

    readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));

    /// <param name="siteCount">Construction sites on the map when set-up ends.</param>
    /// <param name="houseCount">Houses on the map when set-up ends, the starting house included.</param>
    /// <param name="mapSize">Columns and rows of the generated map.</param>
    public ConstructionScene(int siteCount, int houseCount, int mapSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(siteCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(houseCount);
        host = ShippedContent.StartHost(_dataFolder);
        try
        {
            var plans = s_plans.Select(host.loop.assets.Get<ConstructionPlan>).ToArray();
            foreach (var plan in plans) RaiseFirstStage(plan);
            RaiseStorage(host.loop.assets.Get<ProductionConfig>("HousePopulation"));
            RaiseStorage(host.loop.assets.Get<ProductionConfig>("HouseTax"));

            (map, territory) = LandTown.Open(host, mapSize);
            Place(siteCount, houseCount, plans, mapSize);
            sites = SceneManager.FindObjectsOfType<ConstructionSite>();
            houses = SceneManager.FindObjectsOfType<HouseBuilding>();
            warehouses = SceneManager.FindObjectsOfType<Warehouse>().Length;
            if (sites.Count != siteCount || houses.Count != houseCount)
                throw new InvalidOperationException($"Expected {siteCount} sites and {houseCount} houses, found {sites.Count} and {houses.Count}.");
            WarmUp();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessHost host { get; }

    public Map map { get; }

    public TerritoryController territory { get; }

    public IReadOnlyList<ConstructionSite> sites { get; } = [];

    public IReadOnlyList<HouseBuilding> houses { get; } = [];

    /// <summary>Warehouses on the map, the town hall not counted.</summary>
    public int warehouses { get; }

    /// <summary>Frames from the first tile placed until every site, worker and house was warm.</summary>
    public int setUpFrames { get; private set; }

    /// <summary>
    /// Warehouses first, so each site's worker finds one; then the houses and sites on the remaining nearest land,
    /// mixed in the proportion of their counts, the sites' plans in turn. A plan counts as built to its maximum,
    /// so no site gets the first instance's discount.
    /// </summary>
    void Place(int siteCount, int houseCount, ConstructionPlan[] plans, int mapSize)
    {
        int existingHouses = map.cells.Count(tile => tile.isOccupied && tile.buildingType == BuildingType.House);
        int newHouses = houseCount - existingHouses;
        var warehouseTiles = new List<TileData>();
        var otherTiles = new List<TileData>();
        foreach (var tile in LandTown.FreeLandByDistance(map))
        {
            if (otherTiles.Count >= siteCount + newHouses) break;
            (LandTown.IsWarehouseSpot(tile) ? warehouseTiles : otherTiles).Add(tile);
        }
        if (otherTiles.Count < siteCount + newHouses)
            throw new InvalidOperationException($"A {map.sizeX} × {map.sizeZ} map has land for only {otherTiles.Count} sites and houses.");

        var warehouse = host.loop.assets.Get<BuildingConfig>("Warehouse");
        foreach (var tile in warehouseTiles) territory.UnlockTile(tile, TileState.OCCUPIED, warehouse.type, warehouse.name);
        int start = host.framesRun;
        LandTown.RunUntilPlaced(host, territory, mapSize);

        foreach (var plan in plans) plan.SetLevel(plan.maxLevel);
        var house = host.loop.assets.Get<BuildingConfig>("House");
        int placedSites = 0;
        for (int i = 0; i < otherTiles.Count; i++)
        {
            // Spread the sites evenly among the houses: a site whenever the sites fall behind their share.
            bool site = placedSites < siteCount && (long)placedSites * otherTiles.Count <= (long)i * siteCount;
            var building = site ? plans[placedSites++ % plans.Length].building! : house;
            territory.UnlockTile(otherTiles[i], site ? TileState.CONSTRUCTION : TileState.OCCUPIED, building.type, building.name);
        }
        LandTown.RunUntilPlaced(host, territory, mapSize);
        setUpFrames = host.framesRun - start;
    }

    /// <summary>
    /// Runs until every site is in its resource stage, its worker has begun two walks (out and back) and a delivery
    /// has reached it, and every house produces population and tax; then twenty seconds more, so the walks drift apart.
    /// </summary>
    void WarmUp()
    {
        var walks = new int[sites.Count];
        var counters = new Action<TileData?, TileData?>[sites.Count];
        for (int i = 0; i < sites.Count; i++)
        {
            int index = i;
            counters[i] = (_, _) => walks[index]++;
            Worker(i).events.onMoveTo.AddListener(counters[i]);
        }
        int start = host.framesRun;
        try
        {
            bool ready = host.RunUntil(() =>
            {
                for (int i = 0; i < sites.Count; i++)
                    if (walks[i] < 2 || !sites[i].isInConsumerStage || !(sites[i].currentStageProgress > 0)) return false;
                foreach (var house in houses)
                    if (!IsProducing(house)) return false;
                return true;
            }, 60 * 60 * 5);
            if (!ready) throw new InvalidOperationException($"The sites and houses were not warm within five minutes. {DescribeStates()}");
            host.RunFrames(60 * 20);
        }
        finally
        {
            for (int i = 0; i < sites.Count; i++) Worker(i).events.onMoveTo.RemoveListener(counters[i]);
        }
        setUpFrames += host.framesRun - start;
    }

    /// <summary>Both of the house's producers are producing with room to spare.</summary>
    public static bool IsProducing(HouseBuilding house) =>
        house.populationProducer is { isWorking: true, hasStorageFull: false }
        && house.taxGenerator.producer is { isWorking: true, hasStorageFull: false };

    Worker Worker(int index) =>
        sites[index].worker ?? throw new InvalidOperationException($"{sites[index].name} has no worker.");

    /// <summary>The sites' states and their transporters' states, and how many houses produce.</summary>
    public string DescribeStates()
    {
        var states = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var site in sites)
        {
            var transporter = site.worker?.transporter;
            string state = site.constructionState + ", " + (transporter is null ? "no transporter"
                : transporter.state.GetType().Name + (transporter.currentAmount is { } load && load != 0 ? " loaded" : ""));
            states[state] = states.GetValueOrDefault(state) + 1;
        }
        return $"sites: {string.Join("; ", states.Select(s => $"{s.Value} {s.Key}"))}; " +
            $"houses: {houses.Count(IsProducing)} of {houses.Count} producing";
    }

    static void RaiseFirstStage(ConstructionPlan plan)
    {
        if (plan.stageCosts is not [{ cost: { } entries }, ..]) throw new InvalidOperationException($"{plan.name} has no first stage.");
        var baseValue = FieldPlan.For(typeof(ModifiableCurrency)).Find("_baseValue")
            ?? throw new InvalidOperationException("ModifiableCurrency has no _baseValue field.");
        foreach (var entry in entries)
            baseValue.SetValue(entry, currency.OfValue((double)entry.baseValue * StageScale, entry.baseValue.type));
    }

    static void RaiseStorage(ProductionConfig config)
    {
        var storage = FieldPlan.For(typeof(ProductionConfig)).Find("_storage")?.GetValue(config)
            ?? throw new InvalidOperationException($"{config.name} has no _storage attribute.");
        var baseValue = FieldPlan.For(storage.GetType()).Find("_baseValue")
            ?? throw new InvalidOperationException($"{storage.GetType().Name} has no _baseValue field.");
        baseValue.SetValue(storage, HouseStorage);
    }

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }
}
