using System.Numerics;
using Platform.Core;

namespace Velmora.World;

/// <summary>
/// One perimeter point of one cell (a corner at even indices, an edge midpoint at odd ones). Links are matched by
/// position, so a node of a neighbouring cell lying on the same point counts as the same end.
/// </summary>
public class HexNode
{
    const float SamePointSqr = 1e-10f;

    int _index;
    HexNode? _previous;
    HexNode? _next;
    readonly Vector3 _position;
    readonly List<HexNodeConnection> _connections = new(3);

    public HexNode(Vector3 position, int index)
    {
        _position = position;
        _index = index;
    }

    public int index
    {
        get => _index;
        set => _index = value;
    }

    public HexNode? previous
    {
        get => _previous;
        set => _previous = value;
    }

    public HexNode? next
    {
        get => _next;
        set => _next = value;
    }

    public Vector3 position => _position;
    public List<HexNodeConnection> connections => _connections;

    /// <summary>A node links to at most three points; the back link on the other node is not limited.</summary>
    public void AddConnection(HexNode node, bool walkable, bool bidirectional)
    {
        if (_connections.Count > 2)
        {
            Log.Error("Trying to add redundant connection between: " + this + " and " + node);
            return;
        }
        _connections.Add(new HexNodeConnection(this, node, walkable));
        if (bidirectional) node._connections.Add(new HexNodeConnection(node, this, walkable));
    }

    /// <summary>The first link ending at the position of <paramref name="connectedWith"/>, whichever node object that is.</summary>
    public HexNodeConnection? GetConnection(HexNode connectedWith)
    {
        foreach (var connection in _connections)
            if (Vector3.DistanceSquared(connection.to.position, connectedWith.position) < SamePointSqr) return connection;
        return null;
    }

    /// <summary>Adds the link when missing, else raises its walkable flag; a flag is never lowered here.</summary>
    public void UpdateConnection(HexNode connectedWith, bool walkable, bool bidirectional)
    {
        var connection = GetConnection(connectedWith);
        if (connection is null) AddConnection(connectedWith, walkable, bidirectional);
        else if (walkable) connection.walkable = true;
        if (!bidirectional) return;
        var back = connectedWith.GetConnection(this);
        if (back is null) connectedWith.AddConnection(this, walkable, true);
        else if (walkable) back.walkable = true;
    }

    public bool IsWalkable()
    {
        foreach (var connection in _connections)
            if (connection.walkable) return true;
        return false;
    }

    public override string ToString() =>
        string.Format("INDEX: {0}, Position: {1}, connections count: {2}", _index, _position, _connections.Count);
}
