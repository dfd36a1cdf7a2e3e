/*
 * Builds a map from a seed, picks random tile pairs and runs each through the path-finding object,
 * then compares the result with two plain searches over the same node links. Dijkstra gives the
 * lowest cost, or null when there is no route, and BreadthFirst gives the fewest links. Cost adds
 * up the returned path so that it can be compared with Dijkstra's figure.
 */
using Platform.Pathfinding;
using Velmora.World;

namespace Velmora.Game.Tests.Navigation;

/// <summary>
/// On random small maps with blocked tiles, the graph's search (A* with the hex estimate) finds the cheapest path
/// and the fewest links, checked against Dijkstra and breadth-first search written here over the same links.
/// </summary>
public sealed class RandomMapSearchTests
{
    /// <summary>
    /// Fixed seeds make a failure repeatable. The messages below name the seed to rerun.
    /// </summary>
    public static TheoryData<int> seeds => [1, 2, 3, 5, 8, 13, 21, 34];

    [Theory]
    [MemberData(nameof(seeds))]
    public void TheSearchCostEqualsDijkstraAndItsLinkCountEqualsBreadthFirst(int seed)
    {
        var random = new Random(seed);
        // The upper bound is exclusive, so each side is 4 to 8 tiles. Every draw comes from the
        // one generator, so adding or reordering draws changes the map and pairs of each seed.
        int sizeX = random.Next(4, 9), sizeZ = random.Next(4, 9);
        // Mostly grass, with mountains and water in between; every tile explored.
        var rows = Enumerable.Range(0, sizeZ)
            .Select(_ => new string(Enumerable.Range(0, sizeX).Select(_ => random.Next(10) switch { 0 => '4', 1 => '0', _ => '1' }).ToArray()))
            .ToArray();
        using var world = new NavigationWorld().Build(rows);
        // The tile changes' work items run at the library's frame step.
        world.Step();
        var tiles = world.map.cells;
        int compared = 0;
        for (int pair = 0; pair < 12; pair++)
        {
            var from = tiles[random.Next(tiles.Length)];
            var to = tiles[random.Next(tiles.Length)];
            var start = world.graph.graph!.GetNode(Int3.FromWorld(from.pickupPoint));
            var goal = world.graph.graph.GetNode(Int3.FromWorld(to.pickupPoint));
            // Skips pairs that make no search: no node at the pickup point, a blocked end, or the
            // same node twice.
            if (start is null || goal is null || !start.walkable || !goal.walkable || start == goal) continue;
            var expectedCost = Dijkstra(start, goal);
            var expectedLinks = BreadthFirst(start, goal);

            var path = new Platform.Pathfinding.Path(from.pickupPoint, to.pickupPoint);
            world.pathfinder.StartPath(path);
            // Computes this path at once, without a frame step.
            world.pathfinder.BlockUntilCalculated(path);

            // With both ends walkable, null means they lie in separate regions, and the search
            // must then report an error.
            if (expectedCost is null)
            {
                Assert.True(path.error, $"seed {seed}: a path where there is no route");
                continue;
            }
            Assert.False(path.error, $"seed {seed}: no path where one exists");
            var nodes = path.path!;
            Assert.Equal(expectedCost, Cost(nodes));
            // A path of n nodes has n - 1 links. The same path must be both the cheapest and the
            // shortest by count, so this relies on link costs under which the two agree.
            Assert.Equal(expectedLinks, nodes.Count - 1);
            compared++;
        }
        // Without this a seed whose pairs were all skipped or unreachable would pass without
        // having checked anything.
        Assert.True(compared > 0, $"seed {seed} compared no reachable pair");
    }

    static long Cost(IReadOnlyList<PointNode> nodes)
    {
        long cost = 0;
        // First throws when two successive nodes are not linked, so this also checks that the path
        // follows real links. Costs are whole numbers, which allows an exact comparison.
        for (int i = 1; i < nodes.Count; i++)
            cost += nodes[i - 1].connections.First(c => c.node == nodes[i]).cost;
        return cost;
    }

    /// <summary>
    /// Needs link costs that are not negative, since the goal's cost is taken as final when it
    /// leaves the queue.
    /// </summary>
    static long? Dijkstra(PointNode start, PointNode goal)
    {
        var best = new Dictionary<PointNode, long> { [start] = 0 };
        var open = new PriorityQueue<PointNode, long>();
        open.Enqueue(start, 0);
        while (open.TryDequeue(out var node, out var cost))
        {
            if (node == goal) return cost;
            // The queue can't lower a priority, so a node may wait in it twice. If it was queued
            // at 10 and later at 7, the 7 is handled first and the 10 is skipped here.
            if (cost > best[node]) continue;
            foreach (var link in node.connections)
            {
                if (!link.node.walkable) continue;
                long next = cost + link.cost;
                // An equal cost is passed over too, which keeps ties from being queued again.
                if (best.TryGetValue(link.node, out var known) && known <= next) continue;
                best[link.node] = next;
                open.Enqueue(link.node, next);
            }
        }
        return null;
    }

    static int? BreadthFirst(PointNode start, PointNode goal)
    {
        var depth = new Dictionary<PointNode, int> { [start] = 0 };
        var queue = new Queue<PointNode>([start]);
        while (queue.TryDequeue(out var node))
        {
            if (node == goal) return depth[node];
            // TryAdd marks a node when it is queued, so the first depth stays. Nodes leave in
            // order of depth, which makes that first depth the smallest.
            foreach (var link in node.connections)
                if (link.node.walkable && depth.TryAdd(link.node, depth[node] + 1)) queue.Enqueue(link.node);
        }
        return null;
    }
}
