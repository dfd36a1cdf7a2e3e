using System.Numerics;
using Kestrune.Common;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// A carrier that only walks: a building's first delivery, or an assistant on its way to a site and back. On arrival
/// it calls its action one frame later, then hides.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class DummyWorker : ComponentInvoker
{
    /// <summary>Only its speed is read.</summary>
    [Serialized] ResourceTransporterConfig? _config = null;
    [Serialized] NavigationAgent? _navAgent = null;
    [Serialized] SceneEvent<bool> _onMoving = new();
    [Serialized] SceneEvent<float> _onSpeedChanged = new();

    Action? _onTargetReachedAction;

    // Cached once: the same delegates go in and out of the events and the invoker's table.
    readonly Action _onTargetReached;
    readonly Action _finish;
    readonly Action _applySpeed;
    readonly Action<string> _onPathFailed;

    public DummyWorker()
    {
        _onPathFailed = OnPathFailed;
        _onTargetReached = OnTargetReached;
        _finish = Finish;
        _applySpeed = ApplySpeed;
    }

    [Resolve] public TerritoryController? territoryController { get; set; }

    public ResourceTransporterConfig? config
    {
        get => _config;
        set => _config = value;
    }

    public NavigationAgent? navAgent => _navAgent;

    public SceneEvent<bool> onMoving => _onMoving;

    public SceneEvent<float> onSpeedChanged => _onSpeedChanged;

    /// <summary>Whether an action waits for the arrival.</summary>
    public bool hasPendingAction => _onTargetReachedAction is not null;

    protected override void Awake()
    {
        if (!_navAgent.IsAlive()) _navAgent = GetComponent<NavigationAgent>();
        if (_navAgent is null) Log.Warning($"{name}: DummyWorker has no navigation agent; it cannot walk.", this);
        else
        {
            _navAgent.onTargetReached.AddListener(_onTargetReached);
            _navAgent.onPathFailed.AddListener(_onPathFailed);
        }
    }

    protected override void OnEnable()
    {
        ApplySpeed();
        Engine.onTimeScaleChanged += _applySpeed;
    }

    protected override void OnDisable() => Engine.onTimeScaleChanged -= _applySpeed;

    protected override void OnDestroy()
    {
        if (!_navAgent.IsAlive()) return;
        _navAgent.onTargetReached.RemoveListener(_onTargetReached);
        _navAgent.onPathFailed.RemoveListener(_onPathFailed);
    }

    /// <summary>Starts at <paramref name="from"/> and walks to the tile's pickup point.</summary>
    public void GoTo(Vector3 from, TileData tile, Action? action)
    {
        ArgumentNullException.ThrowIfNull(tile);
        // A finish still due from the last walk would end this one early.
        CancelInvoke(_finish);
        transform.position = from;
        _onTargetReachedAction = action;
        if (_navAgent.IsAlive()) _navAgent.MoveAgentTo(tile);
        _onMoving.Invoke(true);
    }

    /// <summary>
    /// Walks from the town hall to the tile's pickup point. Without a town hall there is nowhere to come from: the
    /// action runs at once, the worker hides, and the answer is false.
    /// </summary>
    public bool GoTo(TileData tile, Action? action)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (territoryController?.townHallTile is not { } townHall)
        {
            _onTargetReachedAction = action;
            Finish();
            return false;
        }
        GoTo(townHall.position, tile, action);
        return true;
    }

    /// <summary>Walks back to the town hall; without one it finishes at once.</summary>
    public void GoBack(Action? action)
    {
        CancelInvoke(_finish);
        _onTargetReachedAction = action;
        if (territoryController?.townHallTile is not { } townHall)
        {
            Log.Warning($"{name}: no town hall to go back to; the walk ends where it is.", this);
            Finish();
            return;
        }
        if (_navAgent.IsAlive()) _navAgent.MoveAgentTo(townHall.position);
        else OnTargetReached();
    }

    /// <summary>Moves to the tile's pickup point at once and finishes as on arrival.</summary>
    public void Teleport(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        Teleport(tile.pickupPoint);
    }

    /// <summary>Moves to the position at once and finishes as on arrival.</summary>
    public void Teleport(Vector3 position)
    {
        // The agent's own arrival event finishes the walk, as a walked arrival does.
        if (_navAgent.IsAlive()) _navAgent.Teleport(position);
        else
        {
            transform.position = position;
            OnTargetReached();
        }
    }

    /// <summary>
    /// Calls and forgets the action waiting for the arrival, now, and keeps walking: the walker is about to be sent
    /// elsewhere, and the one it was going to must not wait for it forever.
    /// </summary>
    public void DeliverPendingArrival()
    {
        CancelInvoke(_finish);
        var action = _onTargetReachedAction;
        _onTargetReachedAction = null;
        action?.Invoke();
    }

    /// <summary>Stands at the tile's pickup point and finishes the walk now: the action runs before this returns.</summary>
    public void ArriveAt(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        CancelInvoke(_finish);
        if (_navAgent.IsAlive()) _navAgent.Stop();
        transform.position = tile.pickupPoint;
        Finish();
    }

    // The walk's end is seen by the agent mid-frame; the action runs a frame later, so whatever it starts sees a
    // settled scene.
    void OnTargetReached() => Invoke(_finish, NextFrame);

    // With no route the walk still has to end, or whoever waits for the arrival (a site and its architect) waits
    // for ever: the walker goes there at once and finishes as on arrival.
    void OnPathFailed(string reason)
    {
        var target = _navAgent!.destination;
        Log.Warning($"{name}: no route to {target} ({reason}); it goes there at once.", this);
        Teleport(target);
    }

    void Finish()
    {
        var action = _onTargetReachedAction;
        _onTargetReachedAction = null;
        action?.Invoke();
        _onMoving.Invoke(false);
        sceneObject.SetActive(false);
    }

    void ApplySpeed()
    {
        if (_config is null) return;
        float speed = _config.speed * Engine.timeScale;
        if (_navAgent.IsAlive()) _navAgent.agentSpeed = speed;
        _onSpeedChanged.Invoke(speed);
    }
}
