using System.Numerics;

namespace Velmora.World;

/// <summary>
/// One hex of the grid: identifier, centre, cube coordinates, six neighbour slots and a ring of twelve perimeter
/// nodes whose links navigation turns into paths. Game rules come in through <see cref="IsEdgeWalkable"/>.
/// </summary>
public class HexCell
{
    /// <summary>No cell identifier.</summary>
    public const int NoId = -1;

    readonly int _id;
    readonly int _elevation;
    readonly float _variance;
    readonly Vector3 _position;
    readonly HexCoordinates _coordinates;
    readonly HexCell?[] _neighbors;
    readonly HexNode[] _nodes;
    readonly Vector3[] _corners;

    public HexCell(int id, Vector3 position, HexCoordinates coordinates, int elevation, float variance)
    {
        _id = id;
        _position = position;
        _coordinates = coordinates;
        _elevation = elevation;
        _variance = variance;
        _neighbors = new HexCell?[HexMetrics.HEX_EDGES_COUNT];
        _nodes = new HexNode[HexMetrics.HEX_NODES_COUNT];
        _corners = new Vector3[HexMetrics.HEX_NODES_COUNT];
        ComputeCorners();
        CreateNodes();
    }

    public int id => _id;
    public Vector3 position => _position;
    public HexCoordinates coordinates => _coordinates;
    public int elevation => _elevation;
    public float variance => _variance;
    public HexCell?[] neighbors => _neighbors;
    public HexNode[] nodes => _nodes;

    public HexCell? GetNeighbor(HexDirection direction) => _neighbors[(int)direction];

    /// <summary>Links both ways; with <paramref name="updateNodes"/> the node links of the shared edge follow.</summary>
    public void SetNeighbor(HexDirection direction, HexCell tile, bool updateNodes)
    {
        _neighbors[(int)direction] = tile;
        tile._neighbors[(int)direction.Opposite()] = this;
        if (updateNodes) UpdateConnections(direction, tile);
    }

    /// <summary>Refreshes the node links on both sides of the edge shared with <paramref name="tile"/>.</summary>
    public void UpdateConnections(HexDirection direction, HexCell tile)
    {
        var opposite = direction.Opposite();
        bool walkable = IsEdgeWalkable(direction);
        LinkEdge(this, direction, walkable);
        LinkEdge(tile, opposite, walkable);
        LinkAcross(this, direction, tile, walkable);
        LinkAcross(tile, opposite, this, walkable);
    }

    /// <summary>Puts <paramref name="newNeighbor"/> in every slot held by the old identifier; nodes are left alone.</summary>
    public void ReplaceNeighbor(int oldNeighborId, HexCell newNeighbor)
    {
        for (int d = 0; d < HexMetrics.HEX_EDGES_COUNT; d++)
        {
            var neighbor = _neighbors[d];
            if (neighbor is not null && neighbor._id == oldNeighborId) SetNeighbor((HexDirection)d, newNeighbor, false);
        }
    }

    /// <summary>The three nodes of the edge: its two corners and its midpoint between them.</summary>
    public IEnumerable<HexNode> GetEdge(HexDirection direction)
    {
        int first = 2 * (int)direction;
        for (int i = 0; i < 3; i++) yield return _nodes[(first + i) % HexMetrics.HEX_NODES_COUNT];
    }

    /// <summary>Here any edge with a neighbour may be walked; the map's tiles apply the game's rule.</summary>
    public virtual bool IsEdgeWalkable(HexDirection direction) => _neighbors[(int)direction] is not null;

    public override string ToString() =>
        string.Format("ID: {0}, Position: {1}, Coordinates: {2}, Elevation: {3}\nNeighbors count: {4}",
            _id, _position, _coordinates, _elevation, _neighbors.Length);

    /// <summary>Corner k of a hex; rounded to three decimals so neighbours compute the very same shared point.</summary>
    public static Vector3 HexCorner(Vector3 centre, float size, int corner)
    {
        float degrees = (HexMetrics.pointyTopped ? 30f : 0f) - 60f * corner;
        float radians = degrees * 0.017453292f;
        float x = centre.X + MathF.Cos(radians) * size;
        float z = centre.Z + MathF.Sin(radians) * size;
        if (HexMetrics.pointyTopped && size == HexMetrics.outerRadius)
        {
            // Rounding alone lets two neighbours' float sums fall either side of a half (row 62 does), so a corner
            // of a grid cell is first put on the corner lattice: whole x, z a multiple of half the outer radius.
            x = SnapToLattice(x, HexMetrics.innerRadius);
            z = SnapToLattice(z, HalfOuterRadius);
        }
        return new Vector3(Round3(x), 0f, Round3(z));
    }

    const double LatticeTolerance = 1e-3;
    static readonly double HalfOuterRadius = 1.0 / Math.Sqrt(3.0);

    static float SnapToLattice(float value, double step)
    {
        double snapped = Math.Round(value / step) * step;
        return Math.Abs(snapped - value) < LatticeTolerance ? (float)snapped : value;
    }

    static float Round3(float value) => (float)Math.Round((double)value, 3, MidpointRounding.ToEven);

    void ComputeCorners()
    {
        for (int k = 0; k < HexMetrics.HEX_EDGES_COUNT; k++)
            _corners[2 * k] = HexCorner(_position, HexMetrics.outerRadius, k);
        for (int k = 0; k < HexMetrics.HEX_EDGES_COUNT; k++)
        {
            var start = _corners[2 * k];
            var end = _corners[(2 * k + 2) % HexMetrics.HEX_NODES_COUNT];
            _corners[2 * k + 1] = (start + end) * 0.5f;
        }
    }

    void CreateNodes()
    {
        const int count = HexMetrics.HEX_NODES_COUNT;
        for (int i = 0; i < count; i++) _nodes[i] = new HexNode(_corners[i], i);
        for (int i = 0; i < count; i++)
        {
            _nodes[i].previous = _nodes[(i + count - 1) % count];
            _nodes[i].next = _nodes[(i + 1) % count];
        }
        // The ring starts closed and unwalkable; edges open as neighbours arrive.
        for (int i = 0; i < count; i++) _nodes[i].UpdateConnection(_nodes[(i + 1) % count], false, true);
    }

    HexNode Node(int index) => _nodes[((index % HexMetrics.HEX_NODES_COUNT) + HexMetrics.HEX_NODES_COUNT) % HexMetrics.HEX_NODES_COUNT];

    static void LinkEdge(HexCell cell, HexDirection direction, bool walkable)
    {
        int first = 2 * (int)direction;
        cell.Node(first).UpdateConnection(cell.Node(first + 1), walkable, true);
        cell.Node(first + 1).UpdateConnection(cell.Node(first + 2), walkable, true);
    }

    // Links from the far cell's corners on this edge into the midpoints of the side's neighbouring edges, and the
    // neighbours on either hand into this edge's midpoint, so the three midpoints around each corner meet.
    static void LinkAcross(HexCell side, HexDirection direction, HexCell across, bool walkable)
    {
        int e = (int)direction;
        int o = (int)direction.Opposite();
        var next = direction.Next();
        var previous = direction.Previous();
        across.Node(2 * o).UpdateConnection(side.Node(2 * e + 3), side.IsEdgeWalkable(next), false);
        across.Node(2 * o + 2).UpdateConnection(side.Node(2 * e - 1), side.IsEdgeWalkable(previous), false);
        var previousCell = side.GetNeighbor(previous);
        if (previousCell is not null)
            previousCell.Node(2 * (int)previous.Opposite()).UpdateConnection(side.Node(2 * e + 1), walkable, true);
        var nextCell = side.GetNeighbor(next);
        if (nextCell is not null)
            nextCell.Node(2 * (int)next.Opposite() + 2).UpdateConnection(side.Node(2 * e + 1), walkable, true);
    }
}
