using System.Collections;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Events;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// The one place the player's territory grows: unlocking a tile sets its state and discovers the tiles around it;
/// a discovered tile can be bought. Listens to the map for as long as it lives: every changed tile is queued and,
/// from the first frame on, handed one per frame to what puts its object on it (a building, a construction or an
/// exploration site), so a restored map does not spawn every building in one frame.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class TerritoryController : Component, IMapListener
{
    const string TownHallMark = "hall";
    const string MammothMark = "Mammoth";

    [Serialized] Map? _map = null;
    [Serialized] Bank? _bank = null;

    TileData? _townhallTile;

    bool _initialized;
    // The set mirrors the queue, so a tile changed again while waiting is found without walking a restored map.
    readonly Queue<TileData> _updateQueue = new();
    readonly HashSet<TileData> _queued = new();
    Routine? _updateRoutine;
    // True while the routine's first step runs inside StartRoutine, before its handle is known.
    bool _startingRoutine;
    bool _warnedNoConstruction;
    bool _warnedNoExploration;

    /// <summary>Raised with all tiles when the map is built.</summary>
    public SceneEvent<TileData[]> onMapInitialized = new();

    /// <summary>Raised with each tile after it was dispatched, whatever its state.</summary>
    public SceneEvent<TileData> onTileDataChanged = new();

    [Resolve] public ConstructionController? constructionController { get; set; }

    [Resolve] public MapExplorationController? explorationController { get; set; }

    public Bank? bank => _bank;

    /// <summary>True from the controller's first frame on; tiles changed before wait in the queue.</summary>
    public bool isInitialized => _initialized;

    /// <summary>How many tiles wait for their dispatch.</summary>
    public int pendingTileUpdates => _updateQueue.Count;

    /// <summary>The last tile that became a town hall; null until one is built.</summary>
    public TileData? townHallTile => _townhallTile;

    public Map map => _map ?? throw new InvalidOperationException($"{name}: TerritoryController has no map set");

    protected override void Awake()
    {
        // Registered for the controller's whole life, so changes made while it is disabled still count.
        map.RegisterMapListener(this);
    }

    protected override void OnEnable()
    {
        // A disable stopped the routine with tiles still queued: carry on with them.
        if (_initialized) StartUpdatesIfIdle();
    }

    protected override void Start()
    {
        _initialized = true;
        StartUpdatesIfIdle();
    }

    protected override void OnDisable()
    {
        _updateRoutine = null;
    }

    protected override void OnDestroy()
    {
        _map?.UnregisterMapListener(this);
    }

    public void UnlockTile(TileData tile, TileState state, BuildingType buildingType, string? buildingName)
    {
        ArgumentNullException.ThrowIfNull(tile);
        map.SetTileState(tile, state, buildingType, buildingName);
        DiscoverNeighborTiles(tile);
    }

    public void UnlockTile(TileData tile, TileState state)
    {
        ArgumentNullException.ThrowIfNull(tile);
        map.SetTileState(tile, state);
        DiscoverNeighborTiles(tile);
    }

    /// <summary>
    /// Buys a discovered tile: when the bank pays the price, the tile becomes free territory and the answer is true.
    /// Any other tile, or a price the bank can't pay, spends nothing and changes nothing.
    /// </summary>
    public bool BuyTile(TileData tile, currency price)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (tile.state != TileState.DISCOVERED) return false;
        if (!_bank.IsAlive())
        {
            Log.Warning($"{name}: TerritoryController has no bank; tile {tile.id} can't be bought", this);
            return false;
        }
        if (!_bank.Spend(price)) return false;
        UnlockTile(tile, TileState.FREE);
        return true;
    }

    /// <summary>Makes the tile owned and empty: after a demolition, and around a newly founded town.</summary>
    public void SetTileFree(TileData tile) => UnlockTile(tile, TileState.FREE);

    /// <summary>
    /// Shows the hidden neighbours that touch land. Open sea stays hidden, so the discovered area follows the
    /// coasts instead of spreading over the water.
    /// </summary>
    public void DiscoverNeighborTiles(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        foreach (var cell in tile.neighbors)
        {
            if (cell is not TileData neighbour) continue;
            if (neighbour.state != TileState.DISCOVERABLE || !neighbour.IsConnectedToLand()) continue;
            map.SetTileState(neighbour, TileState.DISCOVERED);
        }
    }

    public void OnMapInitialized(TileData[] tiles) => onMapInitialized.Invoke(tiles);

    public void OnTileDataChanged(TileData tile, TileState oldState, TileState newState)
    {
        ScheduleTileUpdate(tile);
        if (IsTownHall(tile)) _townhallTile = tile;
    }

    /// <summary>
    /// Queues the tile for its dispatch, once however often it changes before it; the dispatch reads the state it
    /// has then. From the first frame on this starts the dispatching when idle, whose first tile goes at once.
    /// </summary>
    public void ScheduleTileUpdate(TileData tileData)
    {
        ArgumentNullException.ThrowIfNull(tileData);
        if (_queued.Add(tileData)) _updateQueue.Enqueue(tileData);
        if (_initialized) StartUpdatesIfIdle();
    }

    /// <summary>The running dispatch routine, to wait for the queue to empty; none when idle.</summary>
    public Routine? WaitForTileUpdates() => _updateRoutine is { isRunning: true } routine ? routine : null;

    void StartUpdatesIfIdle()
    {
        if (_startingRoutine || _updateRoutine is { isRunning: true } || !isActiveAndEnabled || !sceneObject.activeInHierarchy) return;
        _startingRoutine = true;
        try
        {
            var routine = StartRoutine(UpdateTiles());
            _updateRoutine = routine.isRunning ? routine : null;
        }
        finally
        {
            _startingRoutine = false;
        }
    }

    IEnumerator UpdateTiles()
    {
        while (_updateQueue.Count > 0)
        {
            var tile = _updateQueue.Dequeue();
            _queued.Remove(tile);
            DispatchTileUpdate(tile);
            yield return null;
        }
        _updateRoutine = null;
    }

    /// <summary>
    /// Puts the tile's object on it by the state it has now, then tells the scene; a failure is logged and the queue
    /// goes on. The queue calls it one tile a frame; a caller that must not wait may call it directly.
    /// </summary>
    public void DispatchTileUpdate(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        try
        {
            switch (tile.state)
            {
                case TileState.OCCUPIED:
                    if (Construction() is { } occupied) occupied.SpawnBuilding(tile);
                    break;
                case TileState.CONSTRUCTION:
                    if (Construction() is { } site) site.SpawnConstruction(tile);
                    break;
                case TileState.EXPLORING:
                    if (Exploration() is { } exploration) exploration.SpawnExplorationSite(tile);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        onTileDataChanged.Invoke(tile);
    }

    ConstructionController? Construction()
    {
        if (constructionController.IsAlive()) return constructionController;
        if (!_warnedNoConstruction)
        {
            _warnedNoConstruction = true;
            Log.Warning($"{name}: TerritoryController has no construction controller; buildings and sites are not placed", this);
        }
        return null;
    }

    MapExplorationController? Exploration()
    {
        if (explorationController.IsAlive()) return explorationController;
        if (!_warnedNoExploration)
        {
            _warnedNoExploration = true;
            Log.Warning($"{name}: TerritoryController has no exploration controller; exploring tiles get no site", this);
        }
        return null;
    }

    static bool IsTownHall(TileData tile) =>
        tile.buildingType == BuildingType.Warehouse
        && tile.buildingName is { } buildingName
        && (buildingName.Contains(TownHallMark, StringComparison.Ordinal) || buildingName.Contains(MammothMark, StringComparison.Ordinal));
}
