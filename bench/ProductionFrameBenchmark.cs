using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kestrune.IncrementalEngine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;

namespace Velmora.Bench;

/// <summary>
/// One headless frame of the game scene with 500 to 4,000 production buildings and their transporters on a generated
/// map sized to them, path cache warm and the states mixed, in the default view or zoomed out over the whole city,
/// against a frame of the same scene with its producers and carriers stopped (the engine's clock held at 0), set up
/// the same way in the same run. The production frame should stay under 1.67 ms (a tenth of a 60 fps frame) at
/// 1,000 buildings. Set-up prints the states the buildings are in and where a frame's time goes.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class ProductionFrameBenchmark
{
    public const int BuildingCount = 1_000;
    public const int EmptyObjectCount = 2 * BuildingCount;

    /// <summary>The map of the default building count; larger towns get a larger one (see <see cref="MapSizeFor"/>).</summary>
    public const int MapSize = 50;

    // Frames timed section by section at set-up: ten seconds of play.
    const int ProfileFrames = 600;

    // Frames for the camera to settle after a zoom, and for stopped walkers to finish their step.
    const int SettleFrames = 120;

    BenchGame? _empty;
    ProductionScene? _scene;

    public enum View
    {
        /// <summary>The camera as the game opens.</summary>
        Default,

        /// <summary>The camera pulled back until the whole city is in view.</summary>
        ZoomedOut,
    }

    /// <summary>Production buildings in the measured scene; fewer make a quick smoke run.</summary>
    [Params(500, 1_000, 2_000, 4_000)]
    public int buildingCount = BuildingCount;

    [Params(View.Default, View.ZoomedOut)]
    public View view = View.Default;

    /// <summary>Columns and rows of the map; 0 sizes it to the building count.</summary>
    public int mapSize;

    /// <summary>Frames the set-up times by section before measuring; 0 skips the profile.</summary>
    public int profileFrames = ProfileFrames;

    public ProductionScene? scene => _scene;

    public int emptyObjectCount => _empty is null ? 0 : Engine.instance.instanceCount;

    /// <summary>About two and a half tiles a building, and never below the default map: 50, 50, 71 and 100.</summary>
    public static int MapSizeFor(int buildings) => Math.Max(MapSize, (int)Math.Ceiling(Math.Sqrt(buildings * 2.5)));

    /// <summary>A fresh engine of empty objects, for a look at the loop's own cost; no benchmark of the run.</summary>
    public void SetupEmpty()
    {
        _empty = EmptyEngineGame.Start(EmptyObjectCount);
    }

    [GlobalSetup(Target = nameof(StoppedFrame))]
    public void SetupStopped()
    {
        SetupProduction();
        // Nothing of the economy moves: no slice reaches a producer or a carrier, and walkers stand (their speed
        // follows the engine's scale).
        Engine.timeScale = 0f;
        _scene!.host.RunFrames(SettleFrames);
    }

    [GlobalSetup(Targets = [nameof(ProductionFrame), nameof(ProductionEngineSlice)])]
    public void SetupProduction()
    {
        var clock = Stopwatch.StartNew();
        int size = mapSize > 0 ? mapSize : MapSizeFor(buildingCount);
        _scene = new ProductionScene(buildingCount, size);
        if (view == View.ZoomedOut) ZoomOut(_scene, size);
        Console.WriteLine($"// {_scene.buildings.Count} production buildings and {_scene.warehouses} warehouses on a {size} × {size} map, {view} view, " +
            $"placed in {_scene.placementFrames} frames, warm after {_scene.warmUpFrames} more; set-up took {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"// {_scene.DescribeStates()}");
        if (profileFrames > 0) Console.WriteLine($"// {Profile(profileFrames)}");
    }

    /// <summary>The same scene with its producers and carriers stopped: the loop, the components and the render.</summary>
    [Benchmark(Baseline = true)]
    public void StoppedFrame() => _scene!.host.RunFrame();

    /// <summary>A frame of the fresh engine of empty objects.</summary>
    public void EmptyFrame() => _empty!.host.RunFrame();

    [Benchmark]
    public void ProductionFrame() => _scene!.host.RunFrame();

    /// <summary>The economy's share of the frame: one engine dispatch of a frame's time, nothing else of the loop.</summary>
    [Benchmark]
    public void ProductionEngineSlice() => Engine.instance.DispatchFrame(HeadlessHost.DefaultFrameTime);

    /// <summary>Where a frame of the production scene goes; see <see cref="FrameProfile"/>.</summary>
    public string Profile(int frames) =>
        FrameProfile.Describe(_scene?.host ?? throw new InvalidOperationException("The production scene is not set up."), frames);

    /// <summary>Pulls the camera back until the whole map is in view, and lets it settle.</summary>
    static void ZoomOut(ProductionScene scene, int size)
    {
        WholeMapView.Show(scene.map, size);
        scene.host.RunFrames(SettleFrames);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.timeScale = 1f;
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
