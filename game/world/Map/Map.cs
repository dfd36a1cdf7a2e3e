using System.Numerics;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// The world map: the tiles, their regions, and the one way a tile's state changes
/// (<see cref="SetTileState(TileData, TileState)"/>), which updates the region counts and then tells the map
/// listeners, in the order they registered. The tiles live as long as the asset.
/// </summary>
public partial class Map : HexGrid<TileData>, IPersistable<MapState>
{
    /// <summary>The building name of a plain warehouse; any other warehouse name is a town hall or outpost.</summary>
    internal const string WarehouseName = "Warehouse";

    public delegate bool FilterDelegate(TileData tile);

    /// <summary>Tiles whose terrain the designer fixed, whatever the generator gives.</summary>
    [Serialized]
    ElevationOverride[] _elevationOverrides = [];

    readonly Dictionary<int, TileType> _elevationOverrideMap = new();
    Region[] _regions = [];

    // Removal during a dispatch blanks the slot; the list is squeezed once the outermost dispatch ends.
    readonly List<IMapListener?> _listeners = new();
    int _dispatchDepth;
    bool _listenersBlanked;

    IPersistable<MapState>.OnChangedCallback? _onStateChanged;

    /// <summary>The map never raises it: the map builders report changes of the saved map.</summary>
    public event IPersistable<MapState>.OnChangedCallback onStateChanged
    {
        add => _onStateChanged += value;
        remove => _onStateChanged -= value;
    }

    /// <summary>All tiles, row by row; empty before <see cref="Init"/>.</summary>
    public TileData[] cells => _cells ?? [];

    public Region[] regions => _regions;

    public bool isInitialized => _cells is not null;

    /// <summary>Builds tiles and regions from scratch and tells the listeners.</summary>
    /// <exception cref="ArgumentException">Two overrides name one tile; nothing is built.</exception>
    public override void Init(int[,] elevationData, float[,] varianceData)
    {
        _elevationOverrideMap.Clear();
        foreach (var entry in _elevationOverrides ?? []) _elevationOverrideMap.Add(entry.tileIndex, entry.elevation);
        base.Init(elevationData, varianceData);
        _regions = FindLandSubsets().Select(subset => new Region(subset)).ToArray();
        var tiles = cells;
        Dispatch(tiles, static (listener, all) => listener.OnMapInitialized(all));
    }

    /// <summary>A new map with this one's terrain overrides and no listeners: content checks build regions on it.</summary>
    internal Map CreateProbe() => new() { name = name, _elevationOverrides = [.. _elevationOverrides ?? []] };

    public override TileData CreateTile(int id, HexCoordinates coordinates, Vector3 position, int elevation, float variance)
    {
        if (_elevationOverrideMap.TryGetValue(id, out var overridden)) elevation = (int)overridden;
        return new TileData(id, position, coordinates, elevation, variance);
    }

    /// <summary>Adds the listener after those already registered. It is not told of an Init that already ran.</summary>
    public void RegisterMapListener(IMapListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_listeners.Contains(listener))
        {
            Log.Warning($"Map listener {listener} is registered already", this);
            return;
        }
        _listeners.Add(listener);
    }

    public void UnregisterMapListener(IMapListener listener)
    {
        int index = _listeners.IndexOf(listener);
        if (index < 0) return;
        if (_dispatchDepth > 0)
        {
            _listeners[index] = null;
            _listenersBlanked = true;
        }
        else
        {
            _listeners.RemoveAt(index);
        }
    }

    public void SetTileState(TileData tile, TileState state)
    {
        var old = tile.state;
        tile.SetState(state);
        OnTileChanged(tile, old);
    }

    public void SetTileState(TileData tile, TileState state, BuildingType buildingType, string? buildingAssetName)
    {
        var old = tile.state;
        tile.SetState(state, buildingType, buildingAssetName);
        OnTileChanged(tile, old);
    }

    /// <summary>The first region holding the tile; null for water away from land.</summary>
    public Region? GetRegion(TileData tile)
    {
        foreach (var region in _regions)
            if (region.Contains(tile)) return region;
        return null;
    }

    public TileData GetMapCenter() => GetCell(sizeX / 2, sizeZ / 2);

    public TileData? GetTownhallTile()
    {
        foreach (var tile in cells)
            if (tile.buildingType == BuildingType.Warehouse && tile.buildingName != WarehouseName) return tile;
        return null;
    }

    /// <summary>The closest other tile with the building type that passes the filter; ties go to the earlier tile.</summary>
    public TileData? GetNearest(BuildingType buildingType, TileData to, FilterDelegate? filter = null)
    {
        TileData? nearest = null;
        int best = int.MaxValue;
        foreach (var tile in cells)
        {
            if (tile == to || tile.buildingType != buildingType) continue;
            if (filter is not null && !filter(tile)) continue;
            int distance = tile.DistanceTo(to);
            if (distance >= best) continue;
            best = distance;
            nearest = tile;
        }
        return nearest;
    }

    /// <summary>
    /// The tiles within <paramref name="radius"/> steps. The tile itself is reached back through its neighbours
    /// only from radius 2, and kept only with <paramref name="includeSelf"/>.
    /// </summary>
    public HashSet<TileData> GetNeighbors(TileData tile, int radius, bool includeSelf)
    {
        var found = new HashSet<TileData>();
        var frontier = new List<TileData> { tile };
        var next = new List<TileData>();
        var seen = new HashSet<TileData> { tile };
        for (int step = 1; step <= radius && frontier.Count > 0; step++)
        {
            foreach (var current in frontier)
            {
                foreach (var cell in current.neighbors)
                {
                    if (cell is not TileData neighbour) continue;
                    found.Add(neighbour);
                    if (seen.Add(neighbour)) next.Add(neighbour);
                }
            }
            (frontier, next) = (next, frontier);
            next.Clear();
        }
        if (!includeSelf) found.Remove(tile);
        return found;
    }

    /// <summary>Puts <paramref name="newTile"/> in the old tile's place, linked to all of its neighbours.</summary>
    public void ReplaceTiles(TileData oldTile, TileData newTile)
    {
        var tiles = _cells ?? throw new InvalidOperationException($"Map {name} is not initialized");
        foreach (var neighbour in oldTile.neighbors)
            neighbour?.ReplaceNeighbor(oldTile.id, newTile);
        tiles[oldTile.id / 100 + oldTile.id % 100 * sizeX] = newTile;
    }

    /// <summary>Writes every discovered tile into the store, in cell order; entries are never removed.</summary>
    public void Persist(MapState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!isInitialized) return;
        foreach (var tile in cells)
        {
            if (tile.state <= TileState.DISCOVERABLE) continue;
            var entry = state.GetState(tile.id);
            entry.tileState = tile.state;
            entry.buildingType = tile.buildingType;
            entry.buildingName = tile.buildingName;
        }
    }

    /// <summary>Replays every stored tile through <see cref="SetTileState(TileData, TileState, BuildingType, string?)"/>, as play would.</summary>
    public void Restore(MapState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!isInitialized) return;
        foreach (var tile in cells)
        {
            if (!state.TryGetState(tile.id, out var entry)) continue;
            if (entry is null)
            {
                Log.Warning($"Saved map holds no cell data for tile {tile.id}; left it as it is", this);
                continue;
            }
            SetTileState(tile, entry.tileState, entry.buildingType, entry.buildingName);
        }
    }

    void OnTileChanged(TileData tile, TileState old)
    {
        GetRegion(tile)?.OnTileStateChanged(tile, old);
        // A static call with its arguments passed along: no closure per change.
        Dispatch((tile, old, current: tile.state), static (listener, change) => listener.OnTileDataChanged(change.tile, change.old, change.current));
    }

    /// <summary>Calls every listener in registration order, each guarded; listeners added meanwhile wait for the next call.</summary>
    void Dispatch<TArgs>(TArgs args, Action<IMapListener, TArgs> call)
    {
        int count = _listeners.Count;
        _dispatchDepth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = _listeners[i];
                if (listener is null) continue;
                try
                {
                    call(listener, args);
                }
                catch (Exception e)
                {
                    Log.Exception(e, this);
                }
            }
        }
        finally
        {
            EndDispatch();
        }
    }

    void EndDispatch()
    {
        if (--_dispatchDepth > 0 || !_listenersBlanked) return;
        _listeners.RemoveAll(static listener => listener is null);
        _listenersBlanked = false;
    }

    /// <summary>
    /// Land masses in cell order, each grown breadth-first. Water joins the first mass that reaches it and links
    /// masses it touches on both sides, but the search never steps from water to water.
    /// </summary>
    List<List<TileData>> FindLandSubsets()
    {
        var subsets = new List<List<TileData>>();
        var tiles = cells;
        var visited = new bool[tiles.Length];
        var queue = new Queue<TileData>();
        for (int i = 0; i < tiles.Length; i++)
        {
            if (visited[i] || tiles[i].elevation <= 0) continue;
            var subset = new List<TileData>();
            visited[i] = true;
            queue.Enqueue(tiles[i]);
            while (queue.Count > 0)
            {
                var current = queue.Dequeue();
                subset.Add(current);
                foreach (var cell in current.neighbors)
                {
                    if (cell is not TileData neighbour) continue;
                    int index = IndexOf(neighbour);
                    if (visited[index]) continue;
                    if (neighbour.elevation <= 0 && current.elevation <= 0) continue;
                    visited[index] = true;
                    queue.Enqueue(neighbour);
                }
            }
            subsets.Add(subset);
        }
        return subsets;
    }

    int IndexOf(TileData tile) => tile.id / 100 + tile.id % 100 * sizeX;
}
