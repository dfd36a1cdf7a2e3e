using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Pathfinding;
using Velmora.World;

namespace Velmora.Bench;

/// <summary>
/// The navigation graph's answer for a pair it has computed, against building the same key from the same two
/// positions plus a plain dictionary lookup. The graph's cache (a ready check and a lock on top) should stay within
/// 3× the dictionary.
/// </summary>
[MemoryDiagnoser]
public class PathCacheBenchmark
{
    PathGraphScene? _scene;
    readonly Dictionary<(Int3 start, Int3 end), PathInfo> _dictionary = [];
    Vector3 _start;
    Vector3 _end;

    public PathGraphScene? scene => _scene;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new PathGraphScene(PathSearchBenchmark.MapSize);
        _scene = scene;
        _start = scene.start;
        _end = scene.end;
        var info = scene.graph.GetPath(_start, _end);
        var path = info.path ?? throw new InvalidOperationException("Path-finding is not ready.");
        scene.pathfinder.BlockUntilCalculated(path);
        scene.RunFrame();
        _dictionary[(Int3.FromWorld(_start), Int3.FromWorld(_end))] = scene.graph.GetPath(_start, _end);
    }

    [Benchmark(Baseline = true)]
    public PathInfo Dictionary() => _dictionary[(Int3.FromWorld(_start), Int3.FromWorld(_end))];

    [Benchmark]
    public PathInfo CachedPath() => _scene!.graph.GetPath(_start, _end);

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _scene = null;
    }
}
