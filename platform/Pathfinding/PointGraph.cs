using System.Numerics;

namespace Platform.Pathfinding;

/// <summary>
/// A graph of nodes at integer points, linked one way with integer costs. Made by <see cref="Pathfinder.AddPointGraph"/>.
/// Change it only inside work items (or before any path runs): searches read it from worker threads.
/// </summary>
public sealed class PointGraph
{
    readonly List<PointNode> _nodes = [];
    readonly Dictionary<Int3, PointNode> _byPosition = [];
    readonly object _refreshLock = new();
    volatile bool _structureDirty = true;
    volatile bool _areasDirty = true;
    volatile GraphTopology? _topology;
    volatile NodeLookup _lookup = NodeLookup.empty;

    public IReadOnlyList<PointNode> nodes => _nodes;

    /// <summary>
    /// Lower bound of the remaining cost between two points; null uses the straight distance times the least cost per
    /// unit of length over the graph's links. A replacement must never overestimate, or paths stop being cheapest.
    /// </summary>
    public Func<Int3, Int3, uint>? heuristic { get; set; }

    /// <summary>Adds an unwalkable node at the point. One node per point: adding at a taken point throws.</summary>
    public PointNode AddNode(Int3 position)
    {
        if (_byPosition.ContainsKey(position))
            throw new ArgumentException($"The graph already has a node at {position}.", nameof(position));
        var node = new PointNode(this, _nodes.Count, position);
        _nodes.Add(node);
        _byPosition.Add(position, node);
        MarkStructureDirty();
        return node;
    }

    /// <summary>The node at exactly that point, or null.</summary>
    public PointNode? GetNode(Int3 position) => _byPosition.GetValueOrDefault(position);

    /// <summary>
    /// The walkable node nearest to the position that has at least one walkable neighbour (ties to the node added
    /// first), or null when there is none.
    /// </summary>
    public PointNode? GetNearestWalkable(Vector3 position) => _lookup.FindNearest(_nodes, Int3.FromWorld(position));

    /// <summary>Rebuilds the spatial lookup behind <see cref="GetNearestWalkable"/> after nodes were added.</summary>
    public void RebuildNodeLookup() => _lookup = NodeLookup.Build(_nodes);

    internal void MarkStructureDirty()
    {
        _structureDirty = true;
        _areasDirty = true;
    }

    internal void MarkAreasDirty() => _areasDirty = true;

    internal bool isDirty => _areasDirty;

    /// <summary>
    /// The links, walkability and areas as of now, recomputed when something changed since the last call. Searches
    /// keep the snapshot they started with, so a refresh on another thread never pulls arrays from under them.
    /// </summary>
    internal GraphTopology Refresh()
    {
        var topology = _topology;
        if (!_areasDirty && topology is not null) return topology;
        lock (_refreshLock)
        {
            topology = _topology;
            if (!_areasDirty && topology is not null) return topology;
            bool rebuildLinks = _structureDirty || topology is null;
            _structureDirty = false;
            _areasDirty = false;
            topology = GraphTopology.Build(_nodes, rebuildLinks ? null : topology);
            _topology = topology;
            return topology;
        }
    }
}
