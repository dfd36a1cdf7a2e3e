using Kestrune.Common;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// One kind of assistant (explorers, architects, advisors): how many may be out at once, how many are reserved, and
/// the one walker that shows them going to a tile and back. Every reservation made or freed is reported, so the
/// count is saved the moment it changes.
/// </summary>
/// <remarks>
/// There is one walker, so it can wait for one arrival at a time. A call or a return while it still walks to a tile
/// delivers that tile's arrival first: otherwise the earlier caller would never hear that its assistant came.
/// </remarks>
[RequireComponent(typeof(AutoResolver))]
public class AssistantController : Component, IPersistable<AssistantState>
{
    /// <summary>Asks the scene's spawner for the walker when none is set.</summary>
    [Serialized] SceneObjectSpawnerEvent? _assistantSpawnEvent = null;
    [Serialized] ModifiableInteger _assistantsLimit = new(1);
    /// <summary>Shows the reserved count.</summary>
    [Serialized] BadgeEvent? _onAssistantReserved = null;
    [Serialized] DummyWorker? _assistantInstance = null;

    int _reservedAssistants;
    // The tile whose arrival the walker's pending action is; none when it waits for none.
    TileData? _pendingTile;
    bool _walkerUsed;

    public event IPersistable<AssistantState>.OnChangedCallback? onStateChanged;

    [Resolve] public TerritoryController? territoryController { get; set; }

    public int reservedAssistants => _reservedAssistants;

    public ModifiableInteger assistantsLimit => _assistantsLimit;

    /// <summary>The limit's current value.</summary>
    public long limit => _assistantsLimit.value;

    public bool isAssistantAvailable => _reservedAssistants < limit;

    /// <summary>The walker, once there is one.</summary>
    public DummyWorker? assistant => _assistantInstance.IsAlive() ? _assistantInstance : null;

    protected override void Start() => RefreshBadge();

    /// <summary>
    /// Reserves an assistant (even when none is free: the caller checks) and sends the walker to the tile; the
    /// callback runs once it arrives, on the frame after.
    /// </summary>
    public void CallAssistant(TileData tile, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(tile);
        _reservedAssistants++;
        WithWalker(null, walker =>
        {
            DeliverPending(walker);
            _pendingTile = tile;
            walker.sceneObject.SetActive(true);
            var arrival = Arrival(tile, callback);
            // Its first walk starts at the town hall; later ones where the last walk left it.
            if (!_walkerUsed) walker.GoTo(tile, arrival);
            else walker.GoTo(walker.transform.position, tile, arrival);
            _walkerUsed = true;
        }, () => callback?.Invoke());
        RefreshBadge();
        RaiseStateChanged();
    }

    /// <summary>
    /// Sends the walker back to the town hall and frees one reservation at once (a new call may begin while it walks
    /// home); the badge follows on its arrival.
    /// </summary>
    public void AssistantGoBack(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        WithWalker(tile, walker =>
        {
            DeliverPending(walker);
            walker.sceneObject.SetActive(true);
            _walkerUsed = true;
            walker.GoBack(DispatchAvailabilityChanged);
        }, null);
        OnAssistantFree();
    }

    /// <summary>
    /// When the walker is on its way to the tile, puts it on the tile's pickup point at once: the arrival runs before
    /// this returns, and the walker hides. Otherwise nothing happens.
    /// </summary>
    public void Teleport(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        // Only the tile it walks to has an arrival waiting; another tile's was delivered when the walker left for
        // elsewhere, and a walker on its way home keeps walking.
        if (assistant is not { } walker || _pendingTile != tile) return;
        _pendingTile = null;
        walker.ArriveAt(tile);
    }

    /// <summary>Frees one reservation; with none reserved it is an error and nothing changes.</summary>
    public void OnAssistantFree()
    {
        if (_reservedAssistants <= 0)
        {
            Log.Error("Trying to free assistant when no assistants are reserved", this);
        }
        else
        {
            _reservedAssistants--;
        }
        RaiseStateChanged();
    }

    /// <summary>The badge shows the reserved count again.</summary>
    public void DispatchAvailabilityChanged() => RefreshBadge();

    public void Persist(AssistantState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.ReservedAssistants = _reservedAssistants;
    }

    public void Restore(AssistantState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.ReservedAssistants < 0)
        {
            Log.Error($"{name}: saved reserved assistants {state.ReservedAssistants} is below 0; read as 0", this);
            _reservedAssistants = 0;
            return;
        }
        _reservedAssistants = state.ReservedAssistants;
    }

    Action Arrival(TileData tile, Action? callback) => () =>
    {
        if (_pendingTile == tile) _pendingTile = null;
        callback?.Invoke();
    };

    void DeliverPending(DummyWorker walker)
    {
        if (!walker.hasPendingAction) return;
        _pendingTile = null;
        walker.DeliverPendingArrival();
    }

    /// <summary>
    /// Runs <paramref name="use"/> with the walker, spawning it first (at the tile's pickup point when a tile is
    /// given) when there is none; <paramref name="without"/> runs when none can be had.
    /// </summary>
    void WithWalker(TileData? at, Action<DummyWorker> use, Action? without)
    {
        if (assistant is { } existing)
        {
            use(existing);
            return;
        }
        if (!_assistantSpawnEvent.IsAlive())
        {
            Log.Warning($"{name}: AssistantController has no walker and no spawner event; the assistant is not shown", this);
            without?.Invoke();
            return;
        }
        bool spawned = false;
        _assistantSpawnEvent.Spawn<DummyWorker>(walker =>
        {
            if (walker is null || spawned) return;
            spawned = true;
            _assistantInstance = walker;
            if (at is not null) walker.transform.position = at.pickupPoint;
            use(walker);
        }, at?.pickupPoint);
        if (!spawned)
        {
            Log.Warning($"{name}: the spawner gave no walker; the assistant is not shown", this);
            without?.Invoke();
        }
    }

    void RefreshBadge()
    {
        if (_onAssistantReserved.IsAlive()) _onAssistantReserved.Set(_reservedAssistants);
    }

    void RaiseStateChanged() => onStateChanged?.Invoke(this);
}
