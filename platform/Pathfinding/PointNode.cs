namespace Platform.Pathfinding;

/// <summary>A node of a point graph: an integer position, a walkable flag, its connected area and its outgoing links.</summary>
public sealed class PointNode
{
    readonly List<Connection> _connections = [];
    bool _walkable;

    internal PointNode(PointGraph graph, int index, Int3 position)
    {
        this.graph = graph;
        this.index = index;
        this.position = position;
    }

    public PointGraph graph { get; }

    /// <summary>Order of addition within its graph.</summary>
    public int index { get; }

    public Int3 position { get; }

    /// <summary>A change marks the graph's areas stale, so a forgotten dirty mark cannot leave them wrong.</summary>
    public bool walkable
    {
        get => _walkable;
        set
        {
            if (_walkable == value) return;
            _walkable = value;
            graph.MarkAreasDirty();
        }
    }

    /// <summary>The connected area it belongs to (walkable nodes only; 0 for unwalkable), valid after the areas are refreshed.</summary>
    public int area { get; internal set; }

    /// <summary>Outgoing links in the order they were first added.</summary>
    public IReadOnlyList<Connection> connections => _connections;

    /// <summary>Adds a one-way link to <paramref name="to"/>, or replaces the cost of the one there is.</summary>
    public void AddConnection(PointNode to, uint cost)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (!ReferenceEquals(to.graph, graph))
            throw new ArgumentException($"Can't link node {position} to {to.position}: the nodes belong to different graphs.", nameof(to));

        // Degrees are small (a handful of links), so a scan beats a per-node dictionary.
        for (int i = 0; i < _connections.Count; i++)
        {
            if (!ReferenceEquals(_connections[i].node, to)) continue;
            if (_connections[i].cost != cost)
            {
                _connections[i] = new Connection(to, cost);
                graph.MarkStructureDirty();
            }
            return;
        }
        _connections.Add(new Connection(to, cost));
        graph.MarkStructureDirty();
    }

    internal List<Connection> connectionList => _connections;

    public override string ToString() => $"node {index} at {position}";
}
