using Kestrune.Common.Economy;
using Platform.Hosting;
using Platform.Pathfinding;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Bench;

/// <summary>
/// The shipped game scene opened headless on a generated all-land map with a bank too full to run short, and the
/// free tiles around its town hall in the order scenes fill them. Shared by the benchmarks that place buildings.
/// </summary>
internal static class LandTown
{
    // Land with a trace of water and mountain: the generator needs every weight above 0, and the noise all but
    // never reaches the ends of its range, so every tile can be walked and built on.
    static readonly float[] s_landWeights = [0.0001f, 0.45f, 0.35f, 0.2f, 0.0001f];

    // Enough for the bank never to run short during a run: a stall for coins or wood is not what is measured.
    const double Funds = 1e9;

    // A warehouse on every fifth column of every fourth row: one tile in twenty, evenly spread.
    const int WarehouseColumnStep = 5;
    const int WarehouseRowStep = 4;

    /// <summary>
    /// Sizes the map, loads the Game scene and runs its first frame (the map generated, the town founded, the starting
    /// buildings' tiles set), then fills every deposit of the bank. Content assets changed before this call are what
    /// the scene gets. <paramref name="searchPathsOnMainThread"/> has the path finder search at the frame step
    /// instead of on its worker, so every answer comes on the same frame in every run.
    /// </summary>
    public static (Map map, TerritoryController territory) Open(HeadlessHost host, int mapSize, bool searchPathsOnMainThread = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        var config = host.loop.assets.FindAll<MapConfig>().Single();
        config.sizeX = mapSize;
        config.sizeZ = mapSize;
        config.weights = [.. s_landWeights];
        if (SceneManager.LoadScene("Game") is null) throw new InvalidOperationException("The Game scene did not load.");
        if (searchPathsOnMainThread)
            (Pathfinder.active ?? throw new InvalidOperationException("The Game scene has no path finder.")).threadCount = 0;
        host.RunFrame();

        var map = host.loop.assets.Get<Map>("Map");
        if (!map.isInitialized) throw new InvalidOperationException("The map was not generated on the first frame.");
        var territory = SceneManager.FindObjectOfType<TerritoryController>()
            ?? throw new InvalidOperationException("The Game scene has no territory controller.");
        var bank = host.loop.assets.Get<Bank>("Bank");
        foreach (var deposit in bank.Get())
            if (deposit.type is { } type) bank.Add(currency.OfValue(Funds, type));
        return (map, territory);
    }

    /// <summary>Walkable tiles with nothing on them, nearest the town hall first (by id on a tie).</summary>
    public static List<TileData> FreeLandByDistance(Map map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var centre = map.GetMapCenter();
        return map.cells
            .Where(tile => tile != centre && !tile.isOccupied && TileData.IsElevationWalkable(tile.elevation))
            .OrderBy(tile => tile.DistanceTo(centre)).ThenBy(tile => tile.id)
            .ToList();
    }

    /// <summary>Whether the tile is one of the evenly spread warehouse places.</summary>
    public static bool IsWarehouseSpot(TileData tile) =>
        tile.id / 100 % WarehouseColumnStep == 2 && tile.id % 100 % WarehouseRowStep == 2;

    /// <summary>Runs until the territory has put something on every changed tile; one tile a frame.</summary>
    public static void RunUntilPlaced(HeadlessHost host, TerritoryController territory, int mapSize)
    {
        if (!host.RunUntil(() => territory.pendingTileUpdates == 0 && territory.WaitForTileUpdates() is null, 10 * mapSize * mapSize))
            throw new InvalidOperationException($"{territory.pendingTileUpdates} tiles still wait for their building.");
    }
}
