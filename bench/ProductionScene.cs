using Kestrune.Common.Economy;
using Platform.Core;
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

    // Land with a trace of water and mountain: the generator needs every weight above 0, and the noise all but
    // never reaches the ends of its range, so every tile can be walked and built on.
    static readonly float[] s_landWeights = [0.0001f, 0.45f, 0.35f, 0.2f, 0.0001f];

    // Enough for the bank never to run short during a run: a stall for coins or wood is not what is measured.
    const double Funds = 1e9;

    // A warehouse on every fifth column of every fourth row: one tile in twenty, evenly spread.
    const int WarehouseColumnStep = 5;
    const int WarehouseRowStep = 4;

    readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));

    /// <param name="producers">Production buildings on the map when set-up ends, the starting map's included.</param>
    /// <param name="mapSize">Columns and rows of the generated map.</param>
    public ProductionScene(int producers, int mapSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(producers);
        host = ShippedContent.StartHost(_dataFolder);
        try
        {
            var config = host.loop.assets.FindAll<MapConfig>().Single();
            config.sizeX = mapSize;
            config.sizeZ = mapSize;
            config.weights = [.. s_landWeights];
            if (SceneManager.LoadScene("Game") is null) throw new InvalidOperationException("The Game scene did not load.");
            // The map is generated, the town founded and the starting buildings' tiles set on the first frame.
            host.RunFrame();

            map = host.loop.assets.Get<Map>("Map");
            if (!map.isInitialized) throw new InvalidOperationException("The map was not generated on the first frame.");
            territory = SceneManager.FindObjectOfType<TerritoryController>()
                ?? throw new InvalidOperationException("The Game scene has no territory controller.");
            var bank = host.loop.assets.Get<Bank>("Bank");
            foreach (var deposit in bank.Get())
                if (deposit.type is { } type) bank.Add(currency.OfValue(Funds, type));

            Occupy(producers);
            placementFrames = host.framesRun;
            // One tile a frame: the buildings, then the tiles their unlocking discovered.
            if (!host.RunUntil(() => territory.pendingTileUpdates == 0 && territory.WaitForTileUpdates() is null, 10 * mapSize * mapSize))
                throw new InvalidOperationException($"{territory.pendingTileUpdates} tiles still wait for their building.");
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
        var centre = map.GetMapCenter();
        var candidates = map.cells
            .Where(tile => tile != centre && !tile.isOccupied && TileData.IsElevationWalkable(tile.elevation))
            .OrderBy(tile => tile.DistanceTo(centre)).ThenBy(tile => tile.id)
            .ToList();
        // Houses are no production buildings: the starting house is not one of them.
        int existing = map.cells.Count(tile => tile.isOccupied && tile.buildingType is not (BuildingType.Warehouse or BuildingType.House));
        var warehouseTiles = new List<TileData>();
        var producerTiles = new List<TileData>();
        foreach (var tile in candidates)
        {
            if (existing + producerTiles.Count >= producers) break;
            if (tile.id / 100 % WarehouseColumnStep == 2 && tile.id % 100 % WarehouseRowStep == 2) warehouseTiles.Add(tile);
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
