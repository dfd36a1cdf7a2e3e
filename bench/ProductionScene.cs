using Platform.Hosting;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Bench;

/// <summary>
/// The shipped game scene running headless on a generated all-land map, with the given number of production
/// buildings and one warehouse per about twenty of them around the town hall, every one placed the way the game
/// places them: its tile set OCCUPIED through the territory controller, whose queue hands one tile a frame to
/// <see cref="ConstructionController.SpawnBuilding"/>. Set-up runs until every building has begun producing and
/// every worker has walked out and back, so each trip's path is in the navigation graph's cache.
/// </summary>
public sealed class ProductionScene : IDisposable
{
    /// <summary>A primary producer in four of five, the sawmill (wood into planks, fed from the bank) in the fifth.</summary>
    static readonly string[] s_mix = ["Woodcutter", "Stonecutter", "Fisherman", "Well", "Sawmill"];

    readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));

    /// <param name="producers">Production buildings on the map when set-up ends, the starting map's included.</param>
    /// <param name="mapSize">Columns and rows of the generated map.</param>
    /// <param name="searchPathsOnMainThread">Paths searched at the frame step, so a run repeats frame for frame.</param>
    public ProductionScene(int producers, int mapSize, bool searchPathsOnMainThread = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(producers);
        host = ShippedContent.StartHost(_dataFolder);
        try
        {
            (map, territory) = LandTown.Open(host, mapSize, searchPathsOnMainThread);
            Occupy(producers);
            placementFrames = host.framesRun;
            // One tile a frame: the buildings, then the tiles their unlocking discovered.
            LandTown.RunUntilPlaced(host, territory, mapSize);
            placementFrames = host.framesRun - placementFrames;

            buildings = SceneManager.FindObjectsOfType<ProductionBuilding>();
            warehouses = SceneManager.FindObjectsOfType<Warehouse>().Length;
            if (buildings.Count != producers)
                throw new InvalidOperationException($"Expected {producers} production buildings, found {buildings.Count}.");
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

    public IReadOnlyList<ProductionBuilding> buildings { get; } = [];

    /// <summary>Warehouses on the map, the town hall not counted.</summary>
    public int warehouses { get; }

    /// <summary>Frames the territory took to put every building on the map.</summary>
    public int placementFrames { get; }

    /// <summary>Frames from the last building placed until every worker had walked out and back.</summary>
    public int warmUpFrames { get; private set; }

    /// <summary>
    /// Sets the nearest free land tiles around the town hall OCCUPIED, warehouses first, so every building finds
    /// its warehouse when it is placed. The starting map's buildings stay and count.
    /// </summary>
    void Occupy(int producers)
    {
        var candidates = LandTown.FreeLandByDistance(map);
        // Houses are no production buildings: the starting house is not one of them.
        int existing = map.cells.Count(tile => tile.isOccupied && tile.buildingType is not (BuildingType.Warehouse or BuildingType.House));
        var warehouseTiles = new List<TileData>();
        var producerTiles = new List<TileData>();
        foreach (var tile in candidates)
        {
            if (existing + producerTiles.Count >= producers) break;
            if (LandTown.IsWarehouseSpot(tile)) warehouseTiles.Add(tile);
            else producerTiles.Add(tile);
        }
        if (existing + producerTiles.Count < producers)
            throw new InvalidOperationException($"A {map.sizeX} × {map.sizeZ} map has land for only {existing + producerTiles.Count} production buildings.");

        var assets = host.loop.assets;
        var warehouse = assets.Get<BuildingConfig>("Warehouse");
        foreach (var tile in warehouseTiles) territory.UnlockTile(tile, TileState.OCCUPIED, warehouse.type, warehouse.name);
        var mix = s_mix.Select(assets.Get<BuildingConfig>).ToArray();
        for (int i = 0; i < producerTiles.Count; i++)
        {
            var building = mix[i % mix.Length];
            territory.UnlockTile(producerTiles[i], TileState.OCCUPIED, building.type, building.name);
        }
    }

    /// <summary>
    /// Runs until every building produces and every worker has begun two walks (out and back), so both trips'
    /// lengths were asked of the navigation graph and answered; then long enough again for the states to spread.
    /// </summary>
    void WarmUp()
    {
        var walks = new int[buildings.Count];
        var counters = new Action<TileData?, TileData?>[buildings.Count];
        for (int i = 0; i < buildings.Count; i++)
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
                for (int i = 0; i < buildings.Count; i++)
                    if (walks[i] < 2 || buildings[i].producer!.productionState == ResourceProducer.ProductionState.Preproduction) return false;
                return true;
            }, 60 * 60 * 5);
            if (!ready)
            {
                int waiting = walks.Count(w => w < 2);
                throw new InvalidOperationException($"{waiting} workers did not walk out and back within five minutes. {DescribeStates()}");
            }
            // A few more round trips, so the walks drift apart and the states mix.
            host.RunFrames(60 * 20);
        }
        finally
        {
            for (int i = 0; i < buildings.Count; i++) Worker(i).events.onMoveTo.RemoveListener(counters[i]);
        }
        warmUpFrames = host.framesRun - start;
    }

    Worker Worker(int index) =>
        buildings[index].worker ?? throw new InvalidOperationException($"{buildings[index].name} has no worker.");

    /// <summary>How many producers work and how many transporters are in each state, with and without a load.</summary>
    public string DescribeStates()
    {
        int working = 0, full = 0;
        var states = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var building in buildings)
        {
            var producer = building.producer!;
            if (producer.isWorking) working++;
            if (producer.hasStorageFull) full++;
            var transporter = building.worker?.transporter;
            string state = transporter is null ? "none"
                : transporter.state.GetType().Name + (transporter.currentAmount is { } load && load != 0 ? " loaded" : "");
            states[state] = states.GetValueOrDefault(state) + 1;
        }
        return $"producers: {working} producing, {buildings.Count - working} idle ({full} full); transporters: " +
            string.Join(", ", states.Select(s => $"{s.Value} {s.Key}"));
    }


    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }
}
