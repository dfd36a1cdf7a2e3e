using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kestrune.IncrementalEngine;
using Platform.Hosting;

namespace Velmora.Bench;

/// <summary>
/// One headless frame of the game scene with 1,000 production buildings and their 1,000 transporters on a
/// generated 50 × 50 map, path cache warm and the states mixed, against a frame of a fresh engine holding 2,000
/// empty engine objects in the same run. The production frame should stay under 1.67 ms (a tenth of a 60 fps
/// frame). Set-up prints the states the buildings are in and where a frame's time goes.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class ProductionFrameBenchmark
{
    public const int BuildingCount = 1_000;
    public const int EmptyObjectCount = 2 * BuildingCount;
    public const int MapSize = 50;

    // Frames timed section by section at set-up: ten seconds of play.
    const int ProfileFrames = 600;

    BenchGame? _empty;
    ProductionScene? _scene;

    /// <summary>Production buildings in the measured scene; fewer make a quick smoke run.</summary>
    public int buildingCount = BuildingCount;

    public int mapSize = MapSize;

    /// <summary>Frames the set-up times by section before measuring; 0 skips the profile.</summary>
    public int profileFrames = ProfileFrames;

    public ProductionScene? scene => _scene;

    public int emptyObjectCount => _empty is null ? 0 : Engine.instance.instanceCount;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        _empty = EmptyEngineGame.Start(EmptyObjectCount);
    }

    [GlobalSetup(Targets = [nameof(ProductionFrame), nameof(ProductionEngineSlice)])]
    public void SetupProduction()
    {
        var clock = Stopwatch.StartNew();
        _scene = new ProductionScene(buildingCount, mapSize);
        Console.WriteLine($"// {_scene.buildings.Count} production buildings and {_scene.warehouses} warehouses on a {mapSize} × {mapSize} map, " +
            $"placed in {_scene.placementFrames} frames, warm after {_scene.warmUpFrames} more; set-up took {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"// {_scene.DescribeStates()}");
        if (profileFrames > 0) Console.WriteLine($"// {Profile(profileFrames)}");
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty!.host.RunFrame();

    [Benchmark]
    public void ProductionFrame() => _scene!.host.RunFrame();

    /// <summary>The economy's share of the frame: one engine dispatch of a frame's time, nothing else of the loop.</summary>
    [Benchmark]
    public void ProductionEngineSlice() => Engine.instance.DispatchFrame(HeadlessHost.DefaultFrameTime);

    /// <summary>Where a frame of the production scene goes; see <see cref="FrameProfile"/>.</summary>
    public string Profile(int frames) =>
        FrameProfile.Describe(_scene?.host ?? throw new InvalidOperationException("The production scene is not set up."), frames);

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty?.Dispose();
        _empty = null;
        _scene?.Dispose();
        _scene = null;
    }

    /// <summary>
    /// Adds the per-building figure to the summary, and the median and fastest iteration: on a machine shared with
    /// neighbours the mean carries their load.
    /// </summary>
    sealed class Config : BenchmarkDotNet.Configs.ManualConfig
    {
        public Config() => AddColumn(new PerBuildingColumn(), BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.Min);
    }
}
