using System.Numerics;
using Kestrune.Common;
using Platform.Core;
using Platform.Pathfinding;
using Platform.Scenes;
using Platform.Serialization;
using Path = Platform.Pathfinding.Path;

namespace Velmora.World;

/// <summary>
/// The hex map as a walkable point graph: one node per integer point (tile centres and the tiles' perimeter nodes),
/// linked along the tiles' node connections and from each centre to its pickup point. Answers whether two points
/// are connected, which path joins them and how long it is. Every requested path is cached by its two end points;
/// the cache is also the lock object, since the library computes paths on its worker thread.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class NavigationGraph : Component, IMapListener
{
    const uint BaseLinkCost = 1000;

    /// <summary>Node order in which a target tile's corners are tried by <see cref="IsPathPossible(TileData, TileData)"/>.</summary>
    static readonly int[] s_cornerOrder = [4, 6, 8, 10, 0, 2];

    [Serialized] Map? _map = null;

    PointGraph? _graph;
    Pathfinder? _pathfinder;
    readonly Dictionary<PathKey, CachedPath> _pathCache = new();
    readonly Dictionary<Int3, PointNode> _nodeCache = new();

    // Reused by the tile work items, which all run on the main thread.
    readonly HashSet<PointNode> _turnedUnwalkable = new(ReferenceEqualityComparer.Instance);
    readonly List<PathKey> _dropped = new();

    readonly Action<Path> _onPathProcessed;
    readonly Action<Path> _onPathReturned;

    public NavigationGraph()
    {
        // Made once so a request does not allocate its callbacks.
        _onPathProcessed = OnPathProcessed;
        _onPathReturned = OnPathReturned;
    }

    /// <summary>Lays road along the paths handed to <see cref="ConstructPath"/>.</summary>
    [Resolve] public RoadsRenderer? roadsRenderer { get; set; }

    /// <summary>The library's graph; null until the map has been built into it.</summary>
    public PointGraph? graph => _graph;

    Map map => _map ?? throw new InvalidOperationException($"{name}: NavigationGraph has no map set");

    protected override void Awake() => map.RegisterMapListener(this);

    protected override void Start()
    {
        // The map asset outlives scenes: a scene that starts again finds it built and is not told again.
        if (_graph is null && map.isInitialized) OnMapInitialized(map.cells);
    }

    protected override void OnDestroy() => _map?.UnregisterMapListener(this);

    /// <summary>Builds every node and link in one work item, flushed before this returns.</summary>
    public void OnMapInitialized(TileData[] map)
    {
        ArgumentNullException.ThrowIfNull(map);
        // Only the path-finding object is needed here: the graph it lacks is the one being built.
        if (Pathfinder.active is not { } pathfinder)
        {
            Log.Warning(PathEngineExtensions.NotReadyWarning, this);
            return;
        }
        if (_graph is null || _pathfinder != pathfinder)
        {
            _pathfinder = pathfinder;
            _nodeCache.Clear();
            _graph = pathfinder.AddPointGraph();
            _graph.heuristic = HexPathEstimate.Estimate;
            pathfinder.Scan(_graph);
        }
        else
        {
            // A second build (the map was made again) reuses the nodes; every answer cached so far is stale.
            lock (_pathCache) _pathCache.Clear();
        }
        pathfinder.AddWorkItem(context => Build(map, context));
        pathfinder.FlushWorkItems();
    }

    /// <summary>Queues the refresh of the tile's twelve nodes; nothing is recomputed until the library runs it.</summary>
    public void OnTileDataChanged(TileData tile, TileState oldState, TileState newState)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (_graph is null || _pathfinder is null) return;
        _pathfinder.AddWorkItem(context => UpdateWalkability(tile, context));
    }

    /// <summary>
    /// Both points have nodes, both nodes are walkable and they lie in one connected area. The points are not
    /// snapped: a point without a node is never reachable.
    /// </summary>
    public bool IsPathPossible(Vector3 from, Vector3 target)
    {
        if (!this.PathfindingReady() || _pathfinder is null) return false;
        var start = FindNode(Int3.FromWorld(from));
        var end = FindNode(Int3.FromWorld(target));
        return start is not null && end is not null && _pathfinder.IsPathPossible(start, end);
    }

    /// <summary>True when one of the target's corners can be reached from the source's pickup point.</summary>
    public bool IsPathPossible(TileData from, TileData target)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(target);
        var start = from.pickupPoint;
        foreach (int corner in s_cornerOrder)
            if (IsPathPossible(start, target.nodes[corner].position)) return true;
        return false;
    }

    /// <summary>
    /// The cached path between the two points, or a new request for it (length 0 until computed). Null path when
    /// path-finding is not ready.
    /// </summary>
    public PathInfo GetPath(Vector3 from, Vector3 to) => Lookup(from, to, out _);

    /// <summary>A tile to itself runs from its centre to its pickup point; two tiles, pickup point to pickup point.</summary>
    public PathInfo GetPath(TileData from, TileData to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var (start, end) = Ends(from, to);
        return GetPath(start, end);
    }

    /// <summary>Hands the path between the tiles, done or not, to the roads; a null path lays nothing.</summary>
    public void ConstructPath(TileData from, TileData to)
    {
        var path = GetPath(from, to).path;
        if (path is null) return;
        if (roadsRenderer is { } roads && roads.IsAlive()) roads.OnPathCreated(path);
        else Log.Warning($"{name}: no roads renderer to lay the path from tile {from.id} to tile {to.id}", this);
    }

    /// <summary>A wait on the path as <see cref="GetPath(TileData, TileData)"/> gives it now.</summary>
    public WaitForPath GetPathAsync(TileData from, TileData to) => new(GetPath(from, to));

    /// <summary>
    /// The walk's length between the tiles once their path is computed, else null (the first question requests
    /// it); asked again each step until it answers, which allocates nothing once the pair is cached.
    /// <paramref name="poll"/> counts the questions asked before for the same walk: only the first warns when
    /// path-finding is not ready. A path with no route never answers: the cache is read again each time, so a route
    /// that opens later (and drops the failed entry) still arrives.
    /// </summary>
    public float? GetPathLength(TileData from, TileData to, int poll = 0)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        // Not ready: the first question warned; look again quietly until it is.
        if (poll > 0 && !PathEngineExtensions.IsReady()) return null;
        var (start, end) = Ends(from, to);
        var entry = Lookup(start, end, out bool computed);
        // The length is stored before the path counts as done; it answers once the path is done as well.
        if (computed && entry.path is { } path && path.IsDone() && !float.IsPositiveInfinity(entry.length)) return entry.length;
        return null;
    }

    static (Vector3 start, Vector3 end) Ends(TileData from, TileData to) =>
        from == to ? (from.position, from.pickupPoint) : (from.pickupPoint, to.pickupPoint);

    PathInfo Lookup(Vector3 from, Vector3 to, out bool computed)
    {
        computed = false;
        if (!this.PathfindingReady() || _pathfinder is null) return default;
        var key = new PathKey(Int3.FromWorld(from), Int3.FromWorld(to));
        lock (_pathCache)
        {
            if (_pathCache.TryGetValue(key, out var cached))
            {
                computed = cached.computed;
                return cached.info;
            }
            var path = new Path(from, to) { immediateCallback = _onPathProcessed, callback = _onPathReturned };
            var info = new PathInfo(path, 0f);
            _pathCache[key] = new CachedPath(info, false);
            path.Claim(this);
            // Started under the lock, so a worker's callback for it waits until the entry is in place.
            _pathfinder.StartPath(path);
            return info;
        }
    }

    /// <summary>Runs on the thread that computed the path, before the path counts as done.</summary>
    void OnPathProcessed(Path path)
    {
        path.immediateCallback = null;
        // The requested points, not the snapped nodes, make the key the request was stored under.
        var key = new PathKey(Int3.FromWorld(path.startPoint), Int3.FromWorld(path.endPoint));
        float length = path.GetTotalLength();
        lock (_pathCache)
        {
            // An entry dropped or replaced meanwhile belongs to another request now.
            if (_pathCache.TryGetValue(key, out var cached) && cached.info.path == path)
                _pathCache[key] = new CachedPath(new PathInfo(path, length), true);
        }
    }

    static void OnPathReturned(Path path) => path.callback = null;

    void Build(TileData[] tiles, IWorkItemContext context)
    {
        var graph = _graph!;
        // A rebuild starts from the same dark graph as the first build.
        foreach (var node in _nodeCache.Values) node.walkable = false;
        // Distinct connections in the order first met; a link added again takes the later connection's cost.
        var seen = new HashSet<HexNodeConnection>(ReferenceEqualityComparer.Instance);
        var connections = new List<HexNodeConnection>();
        foreach (var tile in tiles)
        {
            foreach (var hexNode in tile.nodes)
                foreach (var connection in hexNode.connections)
                    if (seen.Add(connection)) connections.Add(connection);
            var centre = GetNode(Int3.FromWorld(tile.position));
            Link(centre, GetNode(Int3.FromWorld(tile.pickupPoint)));
            centre.walkable = true;
        }
        foreach (var connection in connections)
            Link(GetNode(Int3.FromWorld(connection.from.position)), GetNode(Int3.FromWorld(connection.to.position)));
        graph.RebuildNodeLookup();
        context.SetGraphDirty(graph);
    }

    /// <summary>
    /// Sets each of the tile's nodes to its hex node's walkability. When a flag changed, failed paths and paths
    /// across a node that closed are dropped, so they are asked for again; found paths otherwise stay.
    /// </summary>
    void UpdateWalkability(TileData tile, IWorkItemContext context)
    {
        var graph = _graph;
        if (graph is null) return;
        bool changed = false;
        _turnedUnwalkable.Clear();
        foreach (var hexNode in tile.nodes)
        {
            var node = FindNode(Int3.FromWorld(hexNode.position));
            if (node is null) continue;
            bool walkable = hexNode.IsWalkable();
            if (node.walkable == walkable) continue;
            node.walkable = walkable;
            changed = true;
            if (!walkable) _turnedUnwalkable.Add(node);
        }
        context.SetGraphDirty(graph);
        if (changed) DropStalePaths();
    }

    void DropStalePaths()
    {
        lock (_pathCache)
        {
            _dropped.Clear();
            foreach (var (key, cached) in _pathCache)
                if (cached.computed && (float.IsPositiveInfinity(cached.info.length) || Crosses(cached.info.path, _turnedUnwalkable)))
                    _dropped.Add(key);
            foreach (var key in _dropped)
            {
                _pathCache[key].info.path?.Release(this);
                _pathCache.Remove(key);
            }
        }
        _dropped.Clear();
    }

    static bool Crosses(Path? path, HashSet<PointNode> closed)
    {
        if (closed.Count == 0 || path?.path is not { } nodes) return false;
        foreach (var node in nodes)
            if (closed.Contains(node)) return true;
        return false;
    }

    /// <summary>The node at the point, made (unwalkable) on first use. Only the build adds nodes.</summary>
    PointNode GetNode(Int3 point)
    {
        if (_nodeCache.TryGetValue(point, out var node)) return node;
        node = _graph!.AddNode(point);
        node.walkable = false;
        _nodeCache.Add(point, node);
        return node;
    }

    PointNode? FindNode(Int3 point) => _nodeCache.GetValueOrDefault(point);

    /// <summary>Two one-way links of one cost, taken from the first point.</summary>
    static void Link(PointNode first, PointNode second)
    {
        uint cost = BaseLinkCost + (uint)(first.position.costMagnitude % 10);
        first.AddConnection(second, cost);
        second.AddConnection(first, cost);
    }

    /// <summary>The two requested points, compared in full.</summary>
    readonly record struct PathKey(Int3 start, Int3 end);

    readonly record struct CachedPath(PathInfo info, bool computed);
}
