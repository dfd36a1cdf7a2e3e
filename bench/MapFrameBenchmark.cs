using BenchmarkDotNet.Attributes;

namespace Velmora.Bench;

/// <summary>
/// One headless frame of the game scene on a 60 × 60 map, in the starting view and zoomed out to the whole map,
/// against an empty frame of the same run. The map frame, less the empty one, should stay under 1.7 ms (a tenth
/// of a 60 fps frame), and the draw calls (printed at set-up) should not grow with the tile count.
/// </summary>
[MemoryDiagnoser]
public class MapFrameBenchmark
{
    public const int MapSize = 60;

    BenchGame? _empty;
    MapScene? _map;

    [Params(false, true)]
    public bool zoomedOut;

    public MapScene? map => _map;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        _empty = new BenchGame();
        _empty.host.RunFrames(2);
    }

    [GlobalSetup(Target = nameof(MapFrame))]
    public void SetupMap()
    {
        _map = new MapScene(MapSize, zoomedOut);
        var stats = _map.lastFrame;
        Console.WriteLine($"// {(zoomedOut ? "zoomed out" : "default view")}: {stats.drawCalls} draw calls, " +
            $"{stats.instancesDrawn} instances drawn, {stats.renderersCulled} culled");
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty!.host.RunFrame();

    [Benchmark]
    public void MapFrame() => _map!.host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty?.Dispose();
        _empty = null;
        _map?.Dispose();
        _map = null;
    }
}
