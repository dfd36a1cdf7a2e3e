namespace Platform.Pathfinding;

/// <summary>A node of a point graph: an integer position, a walkable flag, its connected area and its outgoing links.</summary>
public sealed class PointNode
{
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

    public bool walkable { get; set; }

    /// <summary>The connected area it belongs to (walkable nodes only; 0 for unwalkable), valid after the areas are refreshed.</summary>
    public int area { get; internal set; }

    /// <summary>Outgoing links in the order they were first added.</summary>
    public IReadOnlyList<Connection> connections => throw new NotImplementedException();

    /// <summary>Adds a one-way link to <paramref name="to"/>, or replaces the cost of the one there is.</summary>
    public void AddConnection(PointNode to, uint cost) => throw new NotImplementedException();
}
