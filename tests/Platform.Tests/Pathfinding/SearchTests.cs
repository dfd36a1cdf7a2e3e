/*
 * Checks the routes that the pathfinder finds, comparing them with two plain reference searches on
 * random graphs and with hand-built graphs for costs, areas, snapping and failure. xUnit makes a
 * new instance for each test, so every test and every theory row starts with an empty world. That
 * world has no worker threads, so computing a path finishes it on the test thread before any
 * assertion reads it.
 */
using System.Numerics;
using Platform.Pathfinding;
using Path = Platform.Pathfinding.Path;

namespace Platform.Tests.Pathfinding;

public sealed class SearchTests : IDisposable
{
    readonly PathWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Adds up the directed link costs along the route. Single throws if two neighbours on the
    /// route have no link, or more than one, so this also proves the route can be walked. A route
    /// of one node costs 0.
    /// </summary>
    static uint CostOf(IReadOnlyList<PointNode> route)
    {
        uint total = 0;
        for (int i = 1; i < route.Count; i++)
            total += route[i - 1].connections.Single(c => c.node == route[i]).cost;
        return total;
    }

    /// <summary>Least cost over walkable nodes from start to every node (uint.MaxValue when unreachable).</summary>
    static uint[] Dijkstra(PointGraph graph, PointNode start)
    {
        // Indexed by node index, which therefore has to run from 0 to the node count less one.
        var cost = Enumerable.Repeat(uint.MaxValue, graph.nodes.Count).ToArray();
        var queue = new PriorityQueue<PointNode, uint>();
        cost[start.index] = 0;
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out var node, out var at))
        {
            // A node is queued again each time its cost drops, and the older entries stay in the
            // queue. An entry whose cost no longer matches the best one is stale and is skipped.
            if (at != cost[node.index]) continue;
            foreach (var link in node.connections)
            {
                if (!link.node.walkable) continue;
                // Can't overflow here: even a route through all 144 nodes of the largest lattice
                // costs at most 143 × 1009 = 144287.
                uint next = at + link.cost;
                if (next >= cost[link.node.index]) continue;
                cost[link.node.index] = next;
                queue.Enqueue(link.node, next);
            }
        }
        return cost;
    }

    /// <summary>Fewest links over walkable nodes from start to every node (-1 when unreachable).</summary>
    static int[] Bfs(PointGraph graph, PointNode start)
    {
        // The -1 serves as the "not visited" mark as well as the result for unreachable nodes.
        // Breadth-first order makes the first visit the shortest, so a count is never revised.
        var hops = Enumerable.Repeat(-1, graph.nodes.Count).ToArray();
        var queue = new Queue<PointNode>();
        hops[start.index] = 0;
        queue.Enqueue(start);
        while (queue.TryDequeue(out var node))
        {
            foreach (var link in node.connections)
            {
                if (!link.node.walkable || hops[link.node.index] >= 0) continue;
                hops[link.node.index] = hops[node.index] + 1;
                queue.Enqueue(link.node);
            }
        }
        return hops;
    }

    /// <summary>
    /// Least cost and fewest links can be asked of the same route because lattice links cost 1000
    /// to 1009. A route of n links costs at most 1009n and one with a link more at least 1000n +
    /// 1000, so the shorter one wins while 9n is below 1000, that is up to 111 links.
    /// </summary>
    [Theory]
    // seed, grid side, share of blocked nodes (%), share of one-way links (%)
    [InlineData(1, 6, 0, 0)]
    [InlineData(2, 8, 20, 0)]
    [InlineData(3, 10, 30, 0)]
    [InlineData(4, 10, 25, 20)]
    [InlineData(5, 12, 15, 10)]
    [InlineData(6, 12, 40, 0)]
    public void AStarFindsTheLeastCostAndTheFewestLinksOnRandomGraphs(int seed, int side, int blockedPercent, int oneWayPercent)
    {
        // One generator draws the lattice and then the pairs, so a seed repeats the whole case; an
        // added draw would change everything after it.
        var random = new Random(seed);
        _world.Lattice(random, side, blockedPercent, oneWayPercent);

        var walkable = _world.graph.nodes.Where(n => n.walkable).ToArray();
        int found = 0;
        for (int trial = 0; trial < 25; trial++)
        {
            var start = walkable[random.Next(walkable.Length)];
            var end = walkable[random.Next(walkable.Length)];
            var least = Dijkstra(_world.graph, start)[end.index];
            var fewest = Bfs(_world.graph, start)[end.index];

            var path = _world.Compute(start, end);

            string pair = $"seed {seed}, {start} to {end}";
            // The reference follows links in their own direction, so with one-way links a pair may
            // be unreachable one way only. The pathfinder must then report an error.
            if (least == uint.MaxValue)
            {
                Assert.True(path.error, $"{pair}: no route, yet a path was found");
                continue;
            }
            Assert.False(path.error, $"{pair}: {path.errorLog}");
            var route = path.path!;
            Assert.Same(start, route[0]);
            Assert.Same(end, route[^1]);
            Assert.All(route, n => Assert.True(n.walkable, $"{pair}: passes unwalkable {n}"));
            Assert.Equal(least, CostOf(route));
            Assert.Equal(fewest, route.Count - 1);
            found++;
        }
        // Without this, a table whose pairs were all unreachable would pass without checking a
        // single route.
        Assert.True(found > 0, "the table should include reachable pairs");
    }

    [Fact]
    public void ReAddingALinkReplacesItsCostAndKeepsItsPlace()
    {
        var a = _world.Node(0, 0);
        var b = _world.Node(1, 0);
        var c = _world.Node(0.5f, 1);
        a.AddConnection(b, 5000);
        a.AddConnection(c, 1000);
        c.AddConnection(b, 1000);
        // The detour costs 1000 + 1000 = 2000 against 5000 for the direct link. At 1500 the direct
        // link wins.
        Assert.Equal([a, c, b], _world.Compute(a, b).path!);

        a.AddConnection(b, 1500);

        // The replaced link stays first and no second link to the same node appears.
        Assert.Equal([new Connection(b, 1500), new Connection(c, 1000)], a.connections);
        Assert.Equal([a, b], _world.Compute(a, b).path!);
    }

    [Fact]
    public void AddingASecondNodeAtAPointThrows()
    {
        _world.Node(1, 2);
        Assert.Throws<ArgumentException>(() => _world.Node(1, 2));
    }

    [Fact]
    public void AreasFollowWalkabilityOnceTheWorkItemsRan()
    {
        var line = _world.Line(3);
        line[1].walkable = false;
        Assert.False(_world.pathfinder.IsPathPossible(line[0], line[2]));

        _world.pathfinder.AddWorkItem(context =>
        {
            line[1].walkable = true;
            context.SetGraphDirty(_world.graph);
        });
        // Adding a work item only queues it, so the areas still show the middle node as blocked
        // until the flush.
        Assert.False(_world.pathfinder.IsPathPossible(line[0], line[2]));
        _world.pathfinder.FlushWorkItems();
        Assert.True(_world.pathfinder.IsPathPossible(line[0], line[2]));
        Assert.Equal(line[0].area, line[2].area);

        _world.pathfinder.AddWorkItem(_ => line[2].walkable = false);
        _world.pathfinder.FlushWorkItems();
        Assert.False(_world.pathfinder.IsPathPossible(line[0], line[2]));
        // An unwalkable node ends up in area 0 after the flush, here without the work item marking
        // the graph dirty.
        Assert.Equal(0, line[2].area);
        Assert.False(_world.pathfinder.IsPathPossible(line[0], null));
    }

    [Fact]
    public void TheSameStartAndEndGiveAPathOfOneNode()
    {
        var line = _world.Line(2);

        var path = _world.Compute(line[1], line[1]);

        Assert.Equal([line[1]], path.path!);
        Assert.Equal(0f, path.GetTotalLength());
    }

    [Fact]
    public void TheTotalLengthSumsTheStraightDistances()
    {
        var a = _world.Node(0, 0);
        var b = _world.Node(3, 0);
        var c = _world.Node(3, 4);
        PathWorld.Link(a, b);
        PathWorld.Link(b, c);

        var path = _world.Compute(a, c);

        // The legs are 3 and 4 units long, giving 7 rather than the straight 5 between the ends.
        Assert.Equal(7f, path.GetTotalLength(), 4);
        Assert.Equal(3, path.vectorPath!.Count);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4), path.vectorPath[2]) < 1e-5f);
    }

    /// <summary>
    /// Ends are tried against a, b and c at x = 0, 1 and 2, a blocked node at x = 3 and a lone node
    /// at (2.3, 3). The third end is 0.1 from the lone node and about 2.9 from c, yet must take c.
    /// The last is 0.5 from both a and b.
    /// </summary>
    public static TheoryData<string, Vector3, string> Snaps => new()
    {
        { "a point off the graph snaps to the nearest node", new Vector3(2.2f, 0, 0.3f), "c" },
        { "an unwalkable node snaps past itself", new Vector3(3, 0, 0), "c" },
        { "a walkable node without walkable neighbours is skipped", new Vector3(2.3f, 0, 2.9f), "c" },
        { "ties go to the node added first", new Vector3(0.5f, 0, 0), "a" },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void AnEndThatIsNoWalkableNodeSnaps(string why, Vector3 end, string expected)
    {
        var a = _world.Node(0, 0);
        var b = _world.Node(1, 0);
        var c = _world.Node(2, 0);
        var blocked = _world.Node(3, 0, walkable: false);
        _world.Node(2.3f, 3); // walkable but alone
        PathWorld.Link(a, b);
        PathWorld.Link(b, c);
        PathWorld.Link(c, blocked);
        _world.graph.RebuildNodeLookup();
        // Holds only the nodes an end may snap to; landing on the blocked or the lone node makes
        // the lookup below throw.
        var names = new Dictionary<PointNode, string> { [a] = "a", [b] = "b", [c] = "c" };

        var path = _world.Compute(new Vector3(1, 0, 0), end);

        Assert.False(path.error, $"{why}: {path.errorLog}");
        Assert.True(expected == names[path.path![^1]], why);
    }

    [Fact]
    public void NodesAddedAfterTheLookupWasBuiltAreStillFound()
    {
        var line = _world.Line(2);
        _world.graph.RebuildNodeLookup();
        var late = _world.Node(5, 0);
        // The link matters as much as the node, since a node without walkable neighbours is passed
        // over when snapping. If the late node were missed, the end would snap to x = 1 instead.
        PathWorld.Link(line[1], late);

        var path = _world.Compute(line[0].position.ToWorld(), new Vector3(5.2f, 0, 0));

        Assert.Same(late, path.path![^1]);
    }

    /// <summary>
    /// The first case blocks all four nodes. The second leaves two linked pairs with no link
    /// between them, so both ends are valid but lie in different areas.
    /// </summary>
    [Theory]
    [InlineData("no walkable node at all", false)]
    [InlineData("ends in different areas", true)]
    public void APathWithoutARouteFails(string why, bool walkable)
    {
        var a = _world.Node(0, 0, walkable);
        var b = _world.Node(1, 0, walkable);
        var c = _world.Node(5, 0, walkable);
        var d = _world.Node(6, 0, walkable);
        PathWorld.Link(a, b);
        PathWorld.Link(c, d);
        _world.graph.RebuildNodeLookup();

        var path = _world.Compute(a, d);

        Assert.True(path.error, why);
        Assert.False(string.IsNullOrEmpty(path.errorLog), why);
        Assert.Null(path.path);
        Assert.Null(path.vectorPath);
        Assert.Equal(float.PositiveInfinity, path.GetTotalLength());
        // A failed path counts as done too, so a caller has to check the error before using the
        // route.
        Assert.True(path.IsDone(), why);
    }

    [Fact]
    public void APluggedHeuristicIsUsed()
    {
        var line = _world.Line(3);
        int calls = 0;
        _world.graph.heuristic = (_, _) =>
        {
            // Counted atomically, so the total holds whichever thread the search runs on.
            Interlocked.Increment(ref calls);
            // An estimate of 0 never exceeds the true cost, so the search still finds the cheapest
            // route.
            return 0;
        };

        var path = _world.Compute(line[0], line[2]);

        Assert.Equal(line, path.path!);
        Assert.True(calls > 0);
    }
}
