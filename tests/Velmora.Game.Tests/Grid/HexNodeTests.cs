/*
 * Checks the walking nodes around a hex cell: their ring, their positions, and the connections
 * that join the rings of neighbouring cells. A cell has twelve nodes, with corners at even indexes
 * and edge midpoints at odd ones. A new cell's ring is closed but unwalkable, and building a grid
 * makes shared edges walkable and gives shared corners a third link. Links are matched by the
 * node's position, so nodes of different cells at one point must agree exactly. A refused link is
 * only logged, so tests listen to Log to see it.
 */
using System.Numerics;
using Platform.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Grid;

public class HexNodeTests
{
    [Fact]
    public void NewCellHasAClosedUnwalkableRing()
    {
        var cell = new HexCell(0, Vector3.Zero, new HexCoordinates(0, 0), 0, 0f);

        for (int i = 0; i < 12; i++)
        {
            var node = cell.nodes[i];
            Assert.Equal(i, node.index);
            // Adding 11 modulo 12 steps back by one without going negative: node 0 gives 11, so
            // the ring closes.
            Assert.Same(cell.nodes[(i + 11) % 12], node.previous);
            Assert.Same(cell.nodes[(i + 1) % 12], node.next);
            Assert.Equal(2, node.connections.Count);
            Assert.Contains(node.connections, c => c.to == node.previous);
            Assert.Contains(node.connections, c => c.to == node.next);
            Assert.False(node.IsWalkable());
        }
        // Corner 0 north-east, corner 2 (node 4, the pickup point) due south, corner 5 (node 10) due north.
        Assert.Equal(new Vector3(1f, 0f, 0.577f), cell.nodes[0].position);
        // A corner's node index is twice its number, and the odd node between two corners is their
        // midpoint. With 1 from centre to edge, a corner lies 2 / 1.732 = 1.155 from the centre.
        // The comparison is exact, so these positions hold just three decimals.
        Assert.Equal(new Vector3(0f, 0f, -1.155f), cell.nodes[HexMetrics.PICKUP_POINT_INDEX].position);
        Assert.Equal(new Vector3(0f, 0f, 1.155f), cell.nodes[10].position);
        Assert.Equal(new Vector3(1f, 0f, 0f), cell.nodes[1].position);
        Assert.Equal(new Vector3(-1f, 0f, 0f), cell.nodes[7].position);
    }

    [Fact]
    public void SharedCornersAndMidpointsAreExactlyEqual()
    {
        // Far from the origin too, where single-precision rounding would drift.
        var grid = TestGrid.Build(30, 100);

        foreach (var cell in grid.cells)
        {
            for (int d = 0; d < 6; d++)
            {
                var direction = (HexDirection)d;
                var neighbor = cell.GetNeighbor(direction);
                if (neighbor is null) continue;
                var mine = cell.GetEdge(direction).Select(node => node.position).ToArray();
                // Both cells walk their edges clockwise, so the shared edge runs the opposite way
                // in the neighbour and has to be reversed before comparing. Equality is exact
                // because a link is found by its node's point.
                var theirs = neighbor.GetEdge(direction.Opposite()).Select(node => node.position).Reverse().ToArray();
                Assert.Equal(mine, theirs);
            }
        }
    }

    [Fact]
    public void GeneratedGridLinksEveryCornerToTheThreeMidpointsAtItsPoint()
    {
        var errors = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.level == LogLevel.Error) errors.Add(entry.message);
        }
        // Too many links are logged and not thrown, so the listener must be in place before the
        // grid is built. It is removed in the finally block because the event is static and would
        // go on collecting messages from other tests.
        Log.messageLogged += OnLogged;
        TestGrid grid;
        try
        {
            grid = TestGrid.Build(5, 5);
        }
        finally
        {
            Log.messageLogged -= OnLogged;
        }

        Assert.Empty(errors);
        // Midpoints come from all cells, border ones included, since an inner cell's corner also
        // touches an edge that belongs only to its neighbours.
        var midpoints = grid.cells.SelectMany(cell => cell.nodes.Where(node => node.index % 2 == 1)).ToList();
        // Only cells with all six neighbours are checked: at the border a corner can have fewer
        // than three walkable edges.
        foreach (var cell in grid.cells.Where(cell => cell.neighbors.All(neighbor => neighbor is not null)))
        {
            foreach (var node in cell.nodes)
            {
                Assert.True(node.IsWalkable(), $"cell {cell.id} node {node.index}");
                Assert.All(node.connections, connection => Assert.True(connection.walkable));
                // A midpoint keeps only the two links to the corners at either end of its edge.
                if (node.index % 2 == 1)
                {
                    Assert.Equal(2, node.connections.Count);
                    continue;
                }
                // A corner is 0.577 from the midpoints of the three edges that meet there, and the
                // next nearest are more than 1 away, so 0.6 picks just those. Each edge has a
                // midpoint node from both cells, six in all, and Distinct brings them down to
                // three points.
                var expected = midpoints
                    .Where(m => Vector3.Distance(m.position, node.position) < 0.6f)
                    .Select(m => m.position).Distinct().OrderBy(p => p.X).ThenBy(p => p.Z);
                var linked = node.connections.Select(c => c.to.position).OrderBy(p => p.X).ThenBy(p => p.Z);
                Assert.Equal(3, node.connections.Count);
                Assert.Equal(expected, linked);
            }
        }
    }

    [Fact]
    public void FourthLinkIsRefusedAndLogged()
    {
        var cell = new HexCell(0, Vector3.Zero, new HexCoordinates(0, 0), 0, 0f);
        var node = cell.nodes[0];
        // This third link, straight across the cell, fills node 0 up to its limit of three.
        node.AddConnection(cell.nodes[6], false, false);
        var errors = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.level == LogLevel.Error) errors.Add(entry.message);
        }

        Log.messageLogged += OnLogged;
        try
        {
            node.AddConnection(cell.nodes[3], true, true);
        }
        finally
        {
            Log.messageLogged -= OnLogged;
        }

        // A node's text includes its connection count, so the expected message matches only if the
        // counts are still those at the time of logging.
        Assert.Equal(["Trying to add redundant connection between: " + node + " and " + cell.nodes[3]], errors);
        Assert.Equal(3, node.connections.Count);
        // The refusal leaves both ends alone: node 3 does not get a one-sided link back to node 0.
        Assert.Equal(2, cell.nodes[3].connections.Count);
    }

    [Fact]
    public void UpdateRaisesWalkableOnBothSidesButNeverLowersIt()
    {
        var cell = new HexCell(0, Vector3.Zero, new HexCoordinates(0, 0), 0, 0f);
        var a = cell.nodes[2];
        // Nodes 2 and 3 are next to each other in the ring, so an unwalkable link between them
        // already exists for the update to change.
        var b = cell.nodes[3];

        a.UpdateConnection(b, true, true);
        // Passing false after true must change nothing, so a later update for a closed edge cannot
        // shut a link that is already open.
        a.UpdateConnection(b, false, true);

        Assert.True(a.GetConnection(b)!.walkable);
        Assert.True(b.GetConnection(a)!.walkable);
        Assert.False(cell.nodes[1].GetConnection(cell.nodes[0])!.walkable);
        // Still two links: the update changes the existing connection and adds none.
        Assert.Equal(2, a.connections.Count);
    }

    [Fact]
    public void ConnectionMatchesAnotherNodeAtTheSamePoint()
    {
        var cell = new HexCell(0, Vector3.Zero, new HexCoordinates(0, 0), 0, 0f);
        // The twin has another index and belongs to no cell. Only its position equals that of node
        // 1, and this is enough to find the link.
        var twin = new HexNode(cell.nodes[1].position, 9);

        Assert.Same(cell.nodes[0].connections[0], cell.nodes[0].GetConnection(twin));
        Assert.Null(cell.nodes[0].GetConnection(cell.nodes[6]));
    }

    [Fact]
    public void ConnectionMeasuresDistanceAndDirection()
    {
        var from = new HexNode(new Vector3(1f, 0f, 1f), 0);
        var to = new HexNode(new Vector3(1f, 0f, 4f), 1);
        var same = new HexNode(new Vector3(1f, 0f, 1f), 2);

        Assert.Equal(3f, new HexNodeConnection(from, to, false).distance, 5);
        Assert.Equal(Vector3.UnitZ, new HexNodeConnection(from, to, false).direction);
        // Two nodes at one point have no direction. The result is zero, where normalising a zero
        // vector would give NaN.
        Assert.Equal(Vector3.Zero, new HexNodeConnection(from, same, false).direction);
    }

    [Fact]
    public void EdgeGivesItsThreeNodesAndCannotRestart()
    {
        var cell = new HexCell(0, Vector3.Zero, new HexCoordinates(0, 0), 0, 0f);

        // An edge runs clockwise from corner to corner, and its start moves on by two nodes per
        // direction: NE starts at 10, E wraps round to 0, and W, three steps later, starts at 6.
        Assert.Equal([10, 11, 0], cell.GetEdge(HexDirection.NE).Select(node => node.index));
        Assert.Equal([0, 1, 2], cell.GetEdge(HexDirection.E).Select(node => node.index));
        using var enumerator = cell.GetEdge(HexDirection.W).GetEnumerator();
        Assert.True(enumerator.MoveNext());
        Assert.Equal(6, enumerator.Current.index);
        // The enumerator runs forward once. To walk the edge again, call GetEdge again.
        Assert.Throws<NotSupportedException>(() => enumerator.Reset());
    }

    [Fact]
    public void TextsNameTheCellAndTheNode()
    {
        var grid = TestGrid.Build(4, 2);
        var cell = grid.GetCell(3, 1);

        // The count of 6 is the number of neighbour slots, empty ones included: in this 4 by 2
        // grid the cell has only its west and south-west neighbours.
        Assert.Equal($"ID: 301, Position: {cell.position}, Coordinates: (3, -4, 1), Elevation: 0\nNeighbors count: 6", cell.ToString());
        var node = cell.nodes[5];
        Assert.Equal($"INDEX: 5, Position: {node.position}, connections count: {node.connections.Count}", node.ToString());
    }
}
