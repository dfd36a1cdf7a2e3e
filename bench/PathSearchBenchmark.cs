using BenchmarkDotNet.Attributes;
using Platform.Pathfinding;
using Velmora.World;
using Path = Platform.Pathfinding.Path;

namespace Velmora.Bench;

/// <summary>
/// The library's A* across a 60 × 60 map with a fifth of its tiles Mountain, west tile to east tile, against a plain
/// array-based A* (binary heap, the same hexagonal estimate, the same tie rule) over the same links between the
/// same two nodes. The library's query rents a path, computes it, reads its route and releases it; each batch ends
/// with the frame that hands the paths back to the pool, so the pool's round trip is paid for. A query should take
/// at most 1.3 times the plain search and allocate nothing. A breadth-first search over the same links shows what
/// the estimate saves.
/// </summary>
[MemoryDiagnoser]
public class PathSearchBenchmark
{
    public const int MapSize = 60;
    public const int BlockedPercent = 20;

    /// <summary>Queries per measured call: the hand-back frame is shared by the batch.</summary>
    public const int Batch = 16;

    PathGraphScene? _scene;
    bool[] _visited = [];
    readonly Queue<PointNode> _queue = new();
    ReferenceAStar? _reference;

    public PathGraphScene? scene => _scene;

    public ReferenceAStar reference => _reference ?? throw new InvalidOperationException("Setup has not run.");

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PathGraphScene(MapSize, BlockedPercent);
        var graph = _scene.graph.graph!;
        _visited = new bool[graph.nodes.Count];
        _reference = new ReferenceAStar(graph, HexPathEstimate.Estimate);
    }

    /// <summary>Links from start to goal over the same arrays each time; nothing else is made.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public int PlainAStar()
    {
        var scene = _scene!;
        int links = 0;
        for (int i = 0; i < Batch; i++) links = _reference!.Search(scene.startNode.index, scene.endNode.index) - 1;
        return links;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int AStar()
    {
        var scene = _scene!;
        int links = 0;
        for (int i = 0; i < Batch; i++)
        {
            var path = Search(this);
            links = path.path!.Count - 1;
            path.Release(this);
        }
        scene.RunFrame();
        return links;
    }

    /// <summary>One query of the library, computed at once; the path stays claimed by <paramref name="keeper"/>.</summary>
    public Path Search(object keeper)
    {
        var scene = _scene!;
        var path = scene.pathfinder.RentPath(scene.start, scene.end, keeper);
        scene.pathfinder.StartPath(path);
        scene.pathfinder.BlockUntilCalculated(path);
        return path;
    }

    /// <summary>Links from start to goal, or -1; the visited array and the queue are reused, nothing else is kept.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public int BreadthFirst()
    {
        int links = 0;
        for (int i = 0; i < Batch; i++) links = BreadthFirstOnce();
        return links;
    }

    public int BreadthFirstOnce()
    {
        var scene = _scene!;
        var goal = scene.endNode;
        Array.Clear(_visited);
        _queue.Clear();
        _queue.Enqueue(scene.startNode);
        _visited[scene.startNode.index] = true;
        for (int depth = 0; _queue.Count > 0; depth++)
        {
            // One ring of the search per pass, so the depth is the link count.
            for (int ring = _queue.Count; ring > 0; ring--)
            {
                var node = _queue.Dequeue();
                if (ReferenceEquals(node, goal)) return depth;
                var links = node.connections;
                // By index: the interface's enumerator would be boxed once per node.
                for (int i = 0; i < links.Count; i++)
                {
                    var next = links[i].node;
                    if (!next.walkable || _visited[next.index]) continue;
                    _visited[next.index] = true;
                    _queue.Enqueue(next);
                }
            }
        }
        return -1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _scene = null;
    }
}
