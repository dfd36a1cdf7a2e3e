/*
 * Checks the graph built over the hex map: which nodes neighbouring tiles share, which can be
 * walked, how long paths are and when there is none. Walkability follows tile states, but a change
 * is only queued until the library's next step, so most tests step the world before they query.
 * IsPathPossible answers at once from the graph as it stands, while GetPathLength has to be polled
 * through Drive until a length arrives or the steps run out.
 */
using Platform.Pathfinding;
using Velmora.World;

namespace Velmora.Game.Tests.Navigation;

public sealed class NavigationGraphTests
{
    static readonly string[] s_grass = ["1111", "1111", "1111"];

    // Water along the south, a Mountain between two Grass tiles: its south edges touch water and can't be walked.
    static readonly string[] s_mountainOverWater = ["000", "141", "111"];

    [Fact]
    public void NeighboursShareTheThreeNodesOfTheirEdge()
    {
        using var world = new NavigationWorld().Build(["11"], explore: false);
        var west = world.Tile(0, 0);
        var east = world.Tile(1, 0);

        var shared = west.GetEdge(HexDirection.E).Select(n => world.NodeAt(n.position)).ToList();
        // The two tiles run through their common edge in opposite directions, hence the Reverse
        // before the comparison.
        var fromEast = east.GetEdge(HexDirection.W).Select(n => world.NodeAt(n.position)).Reverse().ToList();

        Assert.Equal(shared, fromEast);
        // Two centres and 12 + 12 perimeter points, three of them shared.
        Assert.Equal(2 + 12 + 12 - 3, world.graph.graph!.nodes.Count);
    }

    [Fact]
    public void AFreshMapWalksOnlyTileCentresAndReachesNothingUntilStatesChange()
    {
        using var world = new NavigationWorld().Build(s_grass, explore: false);
        var centres = world.map.cells.Select(t => world.NodeAt(t.position)).ToHashSet();

        // Centres are walkable from the start but the perimeter is not, so each centre is cut off
        // and no path exists yet.
        Assert.All(world.graph.graph!.nodes, node => Assert.Equal(centres.Contains(node), node.walkable));
        Assert.False(world.graph.IsPathPossible(world.Tile(0, 1), world.Tile(2, 1)));

        foreach (var tile in world.map.cells) world.map.SetTileState(tile, TileState.EXPLORING);
        // A tile change only queues its update; the library runs it at its next step.
        Assert.False(world.graph.IsPathPossible(world.Tile(0, 1), world.Tile(2, 1)));
        world.Step();
        Assert.True(world.graph.IsPathPossible(world.Tile(0, 1), world.Tile(2, 1)));
    }

    public static TheoryData<string, string[], (int, int), (int, int), int> Lengths => new()
    {
        // Pickup points are south corners; along a row each tile is two hex edges, four links.
        { "straight run", s_grass, (0, 1), (2, 1), 8 },
        { "neighbours", s_grass, (0, 1), (1, 1), 4 },
        // Round the Mountain's four northern edges instead of its two southern ones.
        { "detour round a Mountain", s_mountainOverWater, (0, 1), (2, 1), 12 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void PathLengthsCountTheFewestLinks(string name, string[] rows, (int, int) from, (int, int) to, int links)
    {
        using var world = new NavigationWorld().Build(rows);
        world.Step();

        var (length, _) = world.Drive(poll => world.graph.GetPathLength(world.Tile(from), world.Tile(to), poll));

        Assert.True(length.HasValue, name);
        Assert.Equal(links * NavigationWorld.Link, length.Value, 0.02f);
        var path = world.graph.GetPath(world.Tile(from), world.Tile(to)).path!;
        // The ends are compared on the library's integer grid, not as floats; both are pickup
        // points, so the path includes no walk from or to a centre.
        Assert.Equal(Int3.FromWorld(world.Tile(from).pickupPoint), Int3.FromWorld(path.vectorPath![0]));
        Assert.Equal(Int3.FromWorld(world.Tile(to).pickupPoint), Int3.FromWorld(path.vectorPath[^1]));
    }

    [Fact]
    public void APathFromATileToItselfRunsFromItsCentreToItsPickupPoint()
    {
        using var world = new NavigationWorld().Build(s_grass);
        world.Step();
        var tile = world.Tile(1, 1);

        var (length, _) = world.Drive(poll => world.graph.GetPathLength(tile, tile, poll));

        // A tile's own path is the straight line from its centre to a corner, which is the outer
        // radius. Starting from the pickup point, as other paths do, would give a length of zero.
        Assert.Equal(HexMetrics.outerRadius, length!.Value, 0.01f);
        var points = world.graph.GetPath(tile, tile).path!.vectorPath!;
        Assert.Equal(Int3.FromWorld(tile.position), Int3.FromWorld(points[0]));
        Assert.Equal(Int3.FromWorld(tile.pickupPoint), Int3.FromWorld(points[^1]));
    }

    public static TheoryData<string, string[], (int, int)[]?> Blocked => new()
    {
        // Between the two Grass tiles of the north row lies water with only water south of it.
        { "Water–Water", ["000", "101"], null },
        { "Mountain–Mountain", ["444", "141"], null },
        // Only the two ends are explored: the edges between unexplored tiles stay closed.
        { "unexplored", ["111", "111"], [(0, 1), (2, 1)] },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void NoRouteCrossesClosedEdgesAndNoLengthArrives(string name, string[] rows, (int, int)[]? explored)
    {
        using var world = new NavigationWorld().Build(rows, explore: explored is null);
        foreach (var at in explored ?? []) world.map.SetTileState(world.Tile(at), TileState.EXPLORING);
        world.Step();
        var from = world.Tile(0, 1);
        var to = world.Tile(2, 1);
        // Both ends can be stood on, so a failure to connect them comes from the closed edges
        // between and not from the ends.
        Assert.True(world.NodeAt(from.pickupPoint).walkable && world.NodeAt(to.pickupPoint).walkable, name);

        Assert.False(world.graph.IsPathPossible(from, to), name);
        // The poll stays empty in each of the five steps. A caller that only waits for a length
        // would wait for ever, so it has to look at the path's error to learn that there is no
        // route.
        var (length, empties) = world.Drive(poll => world.graph.GetPathLength(from, to, poll), maxSteps: 5);
        Assert.Null(length);
        Assert.Equal(5, empties);
        Assert.True(world.graph.GetPath(from, to).path!.error, name);
    }

    [Fact]
    public void ATileIsReachableThroughAnyCornerAndAnUnwalkablePickupPointSnaps()
    {
        using var world = new NavigationWorld().Build(["11", "11"]);
        world.Step();
        var from = world.Tile(0, 1);
        // The bottom row's south corners have no edge with a neighbour: nothing walks there.
        var bottom = world.Tile(1, 0);
        Assert.False(world.NodeAt(bottom.pickupPoint).walkable);

        // Asked by position, the exact node counts, and this one is closed; asked by tile, any
        // corner that can be reached will do.
        Assert.False(world.graph.IsPathPossible(from.pickupPoint, bottom.pickupPoint));
        Assert.True(world.graph.IsPathPossible(from, bottom));

        var (length, _) = world.Drive(poll => world.graph.GetPathLength(from, bottom, poll));
        Assert.True(length.HasValue);
        var end = world.graph.GetPath(from, bottom).path!.vectorPath![^1];
        Assert.True(world.NodeAt(end).walkable);
        // The corners on either side of the pickup point are one hex edge away, and a hex edge is
        // as long as the outer radius. The lower bound shows that the path did not end on the
        // closed corner itself.
        Assert.InRange(System.Numerics.Vector3.Distance(end, bottom.pickupPoint), 0.1f, HexMetrics.outerRadius + 0.01f);
    }

    [Fact]
    public void PositionsWithoutANodeAreNeverReachableAndAddNoNode()
    {
        using var world = new NavigationWorld().Build(s_grass);
        world.Step();
        int nodes = world.graph.graph!.nodes.Count;
        // About 0.36 from the centre, so inside the tile but on neither its centre nor its
        // perimeter.
        var offGraph = world.Tile(1, 1).position + new System.Numerics.Vector3(0.3f, 0f, 0.2f);

        Assert.False(world.graph.IsPathPossible(offGraph, world.Tile(2, 1).pickupPoint));
        // A lookup that created the node it could not find would show up here as a higher count.
        Assert.Equal(nodes, world.graph.graph.nodes.Count);
    }

    [Fact]
    public void ARequestAfterATileChangeSeesIt()
    {
        // No step follows the two state changes, so IsPathPossible would still answer from the old
        // graph at this point.
        using var world = new NavigationWorld().Build(s_grass, explore: false);
        world.map.SetTileState(world.Tile(0, 1), TileState.EXPLORING);
        world.map.SetTileState(world.Tile(1, 1), TileState.EXPLORING);

        // Asked before the library ran the tile changes: they are run first.
        var (length, _) = world.Drive(poll => world.graph.GetPathLength(world.Tile(0, 1), world.Tile(1, 1), poll));

        // Neighbouring pickup points lie two hex edges apart, so four links.
        Assert.Equal(4 * NavigationWorld.Link, length!.Value, 0.02f);
    }
}
