using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Dev;

/// <summary>
/// The roads demo: builds a small map from its own terrain table, frees a patch of it, and walks a walker back and
/// forth between two tiles, laying road as it goes. A click on a reachable tile sends the walker there first; then
/// it takes up its round again.
/// </summary>
public partial class RoadsDemo : Component
{
    [Serialized] Map? _map = null;
    /// <summary>The walker's template; the demo makes one walker from it.</summary>
    [Serialized] NavigationAgent? _walker = null;
    /// <summary>Terrain of the map, one string per row from row 0, one digit (a <see cref="TileType"/>) per column.</summary>
    [Serialized] string[] _terrainRows = [];
    /// <summary>The two ends of the walker's round.</summary>
    [Serialized] TileCoordinate _from = new(0, 0);
    [Serialized] TileCoordinate _to = new(1, 0);
    /// <summary>Opposite corners (inclusive) of the rectangle of tiles made FREE.</summary>
    [Serialized] TileCoordinate _patchMin = new(0, 0);
    [Serialized] TileCoordinate _patchMax = new(0, 0);
    /// <summary>Looks at the middle of the patch once it is free; none leaves the view alone.</summary>
    [Serialized] TouchCamera? _camera = null;
    /// <summary>Seconds the walker rests at each arrival.</summary>
    [Serialized] float _pause = 0.5f;

    NavigationAgent? _agent;
    TileData? _fromTile;
    TileData? _toTile;
    // Where the walker stands (or last stood), where it is going now, and the end of the round it heads for next.
    TileData? _current;
    TileData? _heading;
    TileData? _roundTarget;
    Routine? _resting;

    /// <summary>The walker made from the template.</summary>
    public NavigationAgent? walker => _agent;

    /// <summary>The tile the walker is walking to; null while it rests.</summary>
    public TileData? heading => _heading;

    /// <summary>The tile the walker stands on, or last left.</summary>
    public TileData? current => _current;

    Map map => _map ?? throw new InvalidOperationException($"{name}: RoadsDemo has no map set");

    NavigationAgent agent => _agent ?? throw new InvalidOperationException($"{name}: RoadsDemo has no walker");

    NavigationGraph graph => agent.navGraph ?? throw new InvalidOperationException($"{name}: the walker has no navigation graph");

    protected override void Awake()
    {
        var template = _walker ?? throw new InvalidOperationException($"{name}: RoadsDemo has no walker template set");
        // Made here so the walker wakes (and resolves its graph) before anything starts.
        _agent = Instantiate(template, transform);
    }

    protected override void OnEnable() => _agent?.onTargetReached.AddListener(OnTargetReached);

    protected override void OnDisable() => _agent?.onTargetReached.RemoveListener(OnTargetReached);

    protected override void Start()
    {
        if (!map.isInitialized) BuildMap();
        _fromTile = Tile(_from);
        _toTile = Tile(_to);
        if (_fromTile == _toTile) throw new InvalidOperationException($"{name}: RoadsDemo walks between two tiles, but both are {_from}");
        FreePatch();
        if (_camera.IsAlive()) _camera.lookAt = PatchCentre();
        // The tile changes are queued for the graph; the first path, asked for after them, sees them.
        _current = _fromTile;
        _roundTarget = _toTile;
        agent.transform.position = _current.pickupPoint;
        Walk(_roundTarget);
    }

    /// <summary>Sends the walker to the tile when its pickup point can be reached; wired to the tile click channel.</summary>
    public void OnTileClicked(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        // Says that a click reached the map: a check in a real window leans on this line.
        Log.Info($"Tile {tile.id} clicked", this);
        if (_current is null || tile == _heading || (_heading is null && tile == _current)) return;
        if (!graph.IsPathPossible(_current.pickupPoint, tile.pickupPoint))
        {
            Log.Info($"Walker can't reach tile {tile.id}", this);
            return;
        }
        if (_heading is null)
        {
            Walk(tile);
            return;
        }
        // Under way: search from where it stands; its road monitor lays that path.
        _heading = tile;
        agent.MoveAgentTo(tile);
    }

    void Walk(TileData target)
    {
        StopResting();
        var from = _current!;
        _heading = target;
        graph.ConstructPath(from, target);
        agent.MoveAgentTo(from, target);
    }

    void OnTargetReached()
    {
        if (_heading is not { } reached) return;
        _heading = null;
        _current = reached;
        Log.Info($"Walker reached tile {reached.id}", this);
        if (reached == _roundTarget) _roundTarget = reached == _toTile ? _fromTile : _toTile;
        StopResting();
        _resting = StartRoutine(RestThenWalk());
    }

    IEnumerator RestThenWalk()
    {
        yield return new WaitForSeconds(_pause);
        _resting = null;
        Walk(_roundTarget!);
    }

    void StopResting()
    {
        if (_resting is null) return;
        StopRoutine(_resting);
        _resting = null;
    }

    /// <summary>Builds the map from the terrain table; a tile's model variant follows from where it lies.</summary>
    void BuildMap()
    {
        int rows = _terrainRows.Length;
        if (rows == 0) throw new InvalidOperationException($"{name}: RoadsDemo has no terrain rows to build the map from");
        int columns = _terrainRows[0].Length;
        var heights = new int[columns, rows];
        var variances = new float[columns, rows];
        for (int z = 0; z < rows; z++)
        {
            string row = _terrainRows[z];
            if (row.Length != columns)
                throw new InvalidOperationException($"{name}: terrain row {z} has {row.Length} tiles, row 0 has {columns}");
            for (int x = 0; x < columns; x++)
            {
                int terrain = row[x] - '0';
                if (!Enum.IsDefined((TileType)terrain))
                    throw new InvalidOperationException($"{name}: terrain row {z} column {x} is '{row[x]}', not a terrain digit 0 to 5");
                heights[x, z] = terrain;
                variances[x, z] = (x * 7 + z * 3) % 10 / 10f;
            }
        }
        map.Init(heights, variances);
    }

    void FreePatch()
    {
        var map = this.map;
        for (int z = Math.Min(_patchMin.z, _patchMax.z); z <= Math.Max(_patchMin.z, _patchMax.z); z++)
            for (int x = Math.Min(_patchMin.x, _patchMax.x); x <= Math.Max(_patchMin.x, _patchMax.x); x++)
            {
                var tile = Tile(new TileCoordinate(x, z));
                if (tile.state < TileState.FREE) map.SetTileState(tile, TileState.FREE);
            }
    }

    Vector3 PatchCentre() => (Tile(_patchMin).position + Tile(_patchMax).position) * 0.5f;

    TileData Tile(TileCoordinate at)
    {
        if (!map.IsCellInsideGrid(at.x, at.z))
            throw new InvalidOperationException($"{name}: tile {at} lies outside the {map.sizeX} × {map.sizeZ} map");
        return map.GetCell(at.x, at.z);
    }
}
