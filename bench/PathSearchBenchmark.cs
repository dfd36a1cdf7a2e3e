using BenchmarkDotNet.Attributes;
using Platform.Pathfinding;
using Path = Platform.Pathfinding.Path;

namespace Velmora.Bench;

/// <summary>
/// A* across a 60 × 60 all-Grass map, west tile to east tile, on a fresh path each call, against a plain
/// breadth-first search over the same links between the same two nodes. A* should take at most as long as the BFS.
/// </summary>
[MemoryDiagnoser]
public class PathSearchBenchmark
{
    public const int MapSize = 60;

    PathGraphScene? _scene;
    bool[] _visited = [];
    readonly Queue<PointNode> _queue = new();

    public PathGraphScene? scene => _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PathGraphScene(MapSize);
        _visited = new bool[_scene.graph.graph!.nodes.Count];
    }

    /// <summary>Links from start to goal, or -1; the visited array and the queue are reused, nothing else is kept.</summary>
    [Benchmark(Baseline = true)]
    public int BreadthFirst()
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

    [Benchmark]
    public Path AStar()
    {
        var scene = _scene!;
        var path = new Path(scene.start, scene.end);
        scene.pathfinder.StartPath(path);
        scene.pathfinder.BlockUntilCalculated(path);
        return path;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _scene = null;
    }
}
