using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Noise;
using Velmora.World;

namespace Velmora.Bench;

/// <summary>
/// The terrain of a 60 × 60 map from the shipped Perlin generator, and the shipped bonus placement (a supply, a
/// chest and boosters for Grass, Forest and Hill) onto its tiles, built in set-up; against filling a 60 × 60 float
/// grid from the seeded generator. Generation should cost at most 20 times the fill, and allocate no more per cell than the
/// bonuses it places (the terrain and draw arrays are one each per map).
/// </summary>
[MemoryDiagnoser]
public class MapGenerationBenchmark
{
    public const int MapSize = 60;
    const int Seed = 253;

    readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));
    readonly float[,] _grid = new float[MapSize, MapSize];

    HeadlessHost? _host;
    MapDataGenerator? _terrain;
    MapConfig? _config;
    MapBonusesGenerator? _bonuses;
    Map? _map;

    public MapDataGenerator terrain => _terrain!;

    public MapBonusesGenerator bonuses => _bonuses!;

    public Map map => _map!;

    [GlobalSetup]
    public void Setup()
    {
        _host = ShippedContent.StartHost(_dataFolder);
        _terrain = _host.loop.assets.FindAll<MapDataGenerator>().Single();
        var shipped = _host.loop.assets.FindAll<MapConfig>().Single();
        // A copy, so the shipped config stays as loaded.
        _config = new MapConfig { name = shipped.name, sizeX = MapSize, sizeZ = MapSize, seed = shipped.seed, weights = [.. shipped.weights] };
        _bonuses = _host.loop.assets.FindAll<MapBonusesGenerator>().Single();
        _terrain.Generate(_config);
        _map = new Map { name = "Map" };
        _map.Init(_terrain.heights, _terrain.variances);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public float[,] SeededFill()
    {
        var grid = _grid;
        var random = new SeededRandom(Seed);
        for (int x = 0; x < MapSize; x++)
            for (int z = 0; z < MapSize; z++)
                grid[x, z] = random.NextFloat01Inclusive();
        return grid;
    }

    [Benchmark]
    public int[,] TerrainAndBonuses()
    {
        _terrain!.Generate(_config!);
        _bonuses!.Generate(_map!);
        return _bonuses.bonusesElevation;
    }
}
