using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Kestrune.IncrementalEngine;

namespace Velmora.Bench;

/// <summary>
/// One headless frame of the game scene with 200 staged construction sites in their resource stage (each worker
/// walking between its warehouse and its site and delivering, path cache warm) and 500 producing houses on a
/// generated 40 × 40 map, against a frame of a fresh engine holding 700 empty engine objects in the same run. What a
/// site or house adds to a frame over an empty object, (frame − empty frame) / 700, should stay under 1 µs. Set-up
/// prints the states the sites and houses are in and where a frame's time goes.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class ConstructionFrameBenchmark
{
    public const int SiteCount = 200;
    public const int HouseCount = 500;
    public const int BuildingCount = SiteCount + HouseCount;
    public const int EmptyObjectCount = BuildingCount;
    public const int MapSize = 40;

    // Frames timed section by section at set-up: ten seconds of play.
    const int ProfileFrames = 600;

    BenchGame? _empty;
    ConstructionScene? _scene;

    /// <summary>Sites and houses in the measured scene; fewer make a quick smoke run.</summary>
    public int siteCount = SiteCount;

    public int houseCount = HouseCount;

    public int mapSize = MapSize;

    /// <summary>Frames the set-up times by section before measuring; 0 skips the profile.</summary>
    public int profileFrames = ProfileFrames;

    public ConstructionScene? scene => _scene;

    public int emptyObjectCount => _empty is null ? 0 : Engine.instance.instanceCount;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => _empty = EmptyEngineGame.Start(EmptyObjectCount);

    [GlobalSetup(Target = nameof(ConstructionFrame))]
    public void SetupConstruction()
    {
        var clock = Stopwatch.StartNew();
        _scene = new ConstructionScene(siteCount, houseCount, mapSize);
        Console.WriteLine($"// {_scene.sites.Count} sites, {_scene.houses.Count} houses and {_scene.warehouses} warehouses on a " +
            $"{mapSize} × {mapSize} map, warm after {_scene.setUpFrames} frames; set-up took {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"// {_scene.DescribeStates()}");
        if (profileFrames > 0) Console.WriteLine($"// {FrameProfile.Describe(_scene.host, profileFrames)}");
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty!.host.RunFrame();

    [Benchmark]
    public void ConstructionFrame() => _scene!.host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty?.Dispose();
        _empty = null;
        _scene?.Dispose();
        _scene = null;
    }

    /// <summary>
    /// Adds the frame per site or house, with and without the empty frame taken off, and the median and fastest
    /// iteration: on a machine shared with neighbours the mean carries their load.
    /// </summary>
    sealed class Config : ManualConfig
    {
        public Config() => AddColumn(
            new PerBuildingColumn(BuildingCount, "Per site or house", $"Mean frame over {BuildingCount:N0} sites and houses (or empty objects)"),
            new PerBuildingColumn(BuildingCount, "Over empty, per site or house",
                $"(Mean frame − empty frame's mean) over {BuildingCount:N0} sites and houses; under 1 µs is the aim", overBaseline: true),
            StatisticColumn.Median, StatisticColumn.Min);
    }
}
