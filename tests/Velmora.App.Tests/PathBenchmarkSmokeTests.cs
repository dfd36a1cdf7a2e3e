using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>Runs the path benchmarks' bodies once: both searches cross the large map, and the cache answers what it computed.</summary>
public sealed class PathBenchmarkSmokeTests
{
    [Fact]
    public void AStarAndTheBreadthFirstBaselineFindTheSameNumberOfLinks()
    {
        var benchmark = new PathSearchBenchmark();
        benchmark.Setup();
        try
        {
            int links = benchmark.BreadthFirst();
            var path = benchmark.AStar();

            Assert.True(path.IsDone());
            Assert.False(path.error, path.errorLog);
            // Every link costs 1000 to 1009, so the cheapest path has the fewest links.
            Assert.True(links > PathSearchBenchmark.MapSize, $"only {links} links across the map");
            Assert.Equal(links, path.path!.Count - 1);
            Assert.Same(benchmark.scene!.startNode, path.path[0]);
            Assert.Same(benchmark.scene.endNode, path.path[^1]);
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
