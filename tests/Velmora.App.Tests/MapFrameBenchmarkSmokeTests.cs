using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>Runs the map frame benchmark's bodies once: the large map builds, draws and shows whole when zoomed out.</summary>
public sealed class MapFrameBenchmarkSmokeTests
{
    [Fact]
    public void TheEmptyFrameRuns()
    {
        var benchmark = new MapFrameBenchmark();
        benchmark.SetupEmpty();
        try
        {
            benchmark.EmptyFrame();
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMapFrameDrawsTheLargeMapInAFewCalls(bool zoomedOut)
    {
        var benchmark = new MapFrameBenchmark { zoomedOut = zoomedOut };
        benchmark.SetupMap();
        try
        {
            benchmark.MapFrame();

            var map = benchmark.map!;
            Assert.Equal((MapFrameBenchmark.MapSize, MapFrameBenchmark.MapSize), (map.mapView.map!.sizeX, map.mapView.map.sizeZ));
            var frame = map.lastFrame;
            // About one call per kind of model on screen; the starting house brought the forty-first, the workers'
            // heads (one model in the skin's material) the forty-second.
            Assert.InRange(frame.drawCalls, 1, 42);
            if (zoomedOut) Assert.Equal(0, frame.renderersCulled);
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
