using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>
/// Runs the path benchmarks' bodies once: the searches cross the large map by one route, a warm query allocates
/// nothing, and the cache answers what it computed.
/// </summary>
public sealed class PathBenchmarkSmokeTests
{
    [Fact]
    public void AStarAndTheBreadthFirstBaselineFindTheSameNumberOfLinks()
    {
        var benchmark = new PathSearchBenchmark();
        benchmark.Setup();
        try
        {
            int links = benchmark.BreadthFirstOnce();
            var path = benchmark.Search(this);

            Assert.True(path.IsDone());
            Assert.False(path.error, path.errorLog);
            // Every link costs 1000 to 1009, so the cheapest path has the fewest links.
            Assert.True(links > PathSearchBenchmark.MapSize, $"only {links} links across the map");
            Assert.Equal(links, path.path!.Count - 1);
            Assert.Same(benchmark.scene!.startNode, path.path[0]);
            Assert.Same(benchmark.scene.endNode, path.path[^1]);
            Assert.Equal(links, benchmark.BreadthFirst());
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    [Fact]
    public void TheLibraryAndThePlainAStarTakeTheSameRouteAndAWarmQueryAllocatesNothing()
    {
        var benchmark = new PathSearchBenchmark();
        benchmark.Setup();
        try
        {
            var path = benchmark.Search(this);
            var scene = benchmark.scene!;
            int nodes = benchmark.reference.Search(scene.startNode.index, scene.endNode.index);

            Assert.Equal(benchmark.reference.route.ToArray(), path.path!.Select(n => n.index));
            Assert.Equal(nodes - 1, benchmark.PlainAStar());
            path.Release(this);
            // Warm: the pool holds a batch of paths and the hand-back queue has room for them.
            for (int i = 0; i < 3; i++) Assert.Equal(nodes - 1, benchmark.AStar());
            // The body ends with a frame, whose loop may now and then do real-time work of its own on a busy
            // machine; the queries themselves allocate nothing, so at least one of three bodies must read 0.
            long least = long.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                benchmark.AStar();
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0, least);
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    [Fact]
    public void TheCacheAndTheDictionaryHoldTheSameComputedPath()
    {
        var benchmark = new PathCacheBenchmark();
        benchmark.Setup();
        try
        {
            var cached = benchmark.CachedPath();
            var baseline = benchmark.Dictionary();

            Assert.Same(baseline.path, cached.path);
            Assert.True(cached.path!.IsDone());
            Assert.True(cached.length > 0f && float.IsFinite(cached.length), $"length {cached.length}");
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
