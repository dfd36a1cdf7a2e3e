using System.Collections;
using System.Numerics;
using Kestrune.Common;
using Platform.Events;
using Platform.Pathfinding;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;
using Path = Platform.Pathfinding.Path;

namespace Velmora.World;

/// <summary>
/// A walker on the navigation graph: follows graph paths between tiles at its speed and raises
/// <see cref="onTargetReached"/> at the end of each. It never searches again by itself.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class NavigationAgent : PathFollower
{
    [Serialized] SceneEvent _onTargetReached = new();

    Routine? _waiting;

    /// <summary>Raised when the end of the path is reached.</summary>
    public SceneEvent onTargetReached => _onTargetReached;

    // Run-time only: a walker that must end its walk anyway listens.
    readonly SceneEvent<string> _onPathFailed = new();

    /// <summary>Raised with the reason when a search finds no route; unheard, the agent only warns.</summary>
    public SceneEvent<string> onPathFailed => _onPathFailed;

    [Resolve] public NavigationGraph? navGraph { get; set; }

    /// <summary>World units per second.</summary>
    public float agentSpeed
    {
        get => speed;
        set => speed = value;
    }

    protected override void Awake()
    {
        base.Awake();
        InitRepathPolicy();
    }

    /// <summary>Walks to the tile's pickup point.</summary>
    public void MoveAgentTo(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        MoveAgentTo(tile.pickupPoint);
    }

    /// <summary>Searches from where the agent stands to the position and follows the path when it comes back.</summary>
    public void MoveAgentTo(Vector3 position)
    {
        if (!this.PathfindingReady()) return;
        CancelWait();
        destination = position;
        SearchPath();
    }

    /// <summary>
    /// Walks the graph path between the tiles (cached, so roads and trips share it); without a current tile, to the
    /// target tile's centre.
    /// </summary>
    public void MoveAgentTo(TileData? currentTile, TileData targetTile)
    {
        ArgumentNullException.ThrowIfNull(targetTile);
        if (currentTile is null)
        {
            MoveAgentTo(targetTile.position);
            return;
        }
        var graph = navGraph ?? throw new InvalidOperationException($"{name}: NavigationAgent has no navigation graph");
        // A null path means path-finding is not ready; the graph has warned.
        if (graph.GetPath(currentTile, targetTile).path is { } path) SetPathWhenDone(path);
    }

    /// <summary>Follows the path now when it is done, else once it is.</summary>
    public void SetPathWhenDone(Path path)
    {
        ArgumentNullException.ThrowIfNull(path);
        CancelWait();
        if (path.IsDone()) SetPath(path);
        else _waiting = StartRoutine(WaitAndSet(path));
    }

    /// <summary>Drops the path (and any path still awaited), which stops the agent.</summary>
    public void Stop()
    {
        CancelWait();
        SetPath(null);
    }

    /// <summary>Stops, stands at the position at once and raises <see cref="onTargetReached"/> as on arrival.</summary>
    public void Teleport(Vector3 position)
    {
        Stop();
        transform.position = position;
        _onTargetReached.Invoke();
    }

    protected override void OnTargetReached() => _onTargetReached.Invoke();

    /// <summary>No route leads to the destination: the agent stands still and says so; its owner decides.</summary>
    protected override void OnPathFailed(string reason)
    {
        if (_onPathFailed.listenerCount == 0) base.OnPathFailed(reason);
        else _onPathFailed.Invoke(reason);
    }

    IEnumerator WaitAndSet(Path path)
    {
        yield return path.WaitForPath();
        _waiting = null;
        SetPath(path);
    }

    // A later order replaces a path still awaited, so an old one never takes over when it finally arrives.
    void CancelWait()
    {
        if (_waiting is null) return;
        StopRoutine(_waiting);
        _waiting = null;
    }

    void InitRepathPolicy() => repathPolicy = new RepathPolicy(RepathMode.Never);
}
