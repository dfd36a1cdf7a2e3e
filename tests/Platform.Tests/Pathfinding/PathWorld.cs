using System.Numerics;
using Platform.Pathfinding;
using Path = Platform.Pathfinding.Path;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Pathfinding;

/// <summary>A headless game with one pathfinder and one point graph, built in world units.</summary>
internal sealed class PathWorld : IDisposable
{
    public static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(20);

    public PathWorld(int threadCount = 0, float frameTime = 0.1f)
    {
        game = new SceneFixture(frameTime);
        // Workers start on the first request, so setting the count right after adding is in time.
        pathfinder = new SceneObject("Pathfinder").AddComponent<Pathfinder>();
        pathfinder.threadCount = threadCount;
        graph = pathfinder.AddPointGraph();
    }

    public SceneFixture game { get; }

    public Pathfinder pathfinder { get; }

    public PointGraph graph { get; }

    public PointNode Node(float x, float z, bool walkable = true)
    {
        var node = graph.AddNode(Int3.FromWorld(new Vector3(x, 0, z)));
        node.walkable = walkable;
        return node;
    }

    public static void Link(PointNode a, PointNode b, uint cost = 1000)
    {
        a.AddConnection(b, cost);
        b.AddConnection(a, cost);
    }

    /// <summary>A walkable line of nodes one unit apart along x, linked both ways.</summary>
    public PointNode[] Line(int count)
    {
        var nodes = new PointNode[count];
        for (int i = 0; i < count; i++)
        {
            nodes[i] = Node(i, 0);
            if (i > 0) Link(nodes[i - 1], nodes[i]);
        }
        return nodes;
    }

    /// <summary>
    /// A jittered side × side lattice, links 0.5 to 1.5 units long with costs 1000..1009 as the map's are, some
    /// links missing, some one way and some nodes blocked, all drawn from <paramref name="random"/>.
    /// </summary>
    public PointNode[,] Lattice(Random random, int side, int blockedPercent, int oneWayPercent)
    {
        var grid = new PointNode[side, side];
        for (int x = 0; x < side; x++)
            for (int z = 0; z < side; z++)
                grid[x, z] = Node(x + (float)random.NextDouble() * 0.4f, z + (float)random.NextDouble() * 0.4f,
                    walkable: random.Next(100) >= blockedPercent);
        for (int x = 0; x < side; x++)
            for (int z = 0; z < side; z++)
                foreach (var (dx, dz) in new[] { (1, 0), (0, 1), (1, 1) })
                {
                    if (x + dx >= side || z + dz >= side || random.Next(100) < 15) continue;
                    var a = grid[x, z];
                    var b = grid[x + dx, z + dz];
                    uint cost = 1000 + (uint)random.Next(10);
                    a.AddConnection(b, cost);
                    if (random.Next(100) >= oneWayPercent) b.AddConnection(a, cost);
                }
        return grid;
    }

    public Path Request(PointNode from, PointNode to) => Request(from.position.ToWorld(), to.position.ToWorld());

    public Path Request(Vector3 from, Vector3 to)
    {
        var path = new Path(from, to);
        pathfinder.StartPath(path);
        return path;
    }

    /// <summary>Requests and computes at once on this thread.</summary>
    public Path Compute(Vector3 from, Vector3 to)
    {
        var path = Request(from, to);
        pathfinder.BlockUntilCalculated(path);
        return path;
    }

    public Path Compute(PointNode from, PointNode to) => Compute(from.position.ToWorld(), to.position.ToWorld());

    public void Drain() => Assert.True(pathfinder.Drain(DrainLimit), "the pathfinder did not drain in time");

    public void Dispose() => game.Dispose();
}
