/*
 * Checks that a RandomMapGenerator's map follows from its config alone: the same seed gives the
 * same heights and variances, whatever the generator drew before. Most tests build a config with
 * Config, call Generate and read the heights and variances it leaves on the generator. Where
 * single draws matter, Init rewinds the seeded stream and GetCellValue replays it. The last test
 * compares such a directly generated map with the terrain of a whole scene restored from a save.
 */
using SharedRandom = Kestrune.Common.Util;
using Velmora.Game.Tests.Builders;
using Velmora.World;

namespace Velmora.Game.Tests.Generation;

public sealed class RandomMapGeneratorTests : IDisposable
{
    /// <summary>
    /// The five weights add up to 1 and stand in the order of the terrains, so a weight is also the
    /// expected share of cells.
    /// </summary>
    static MapConfig Config(int seed, int size = 12) =>
        new() { sizeX = size, sizeZ = size, seed = seed, weights = [0.3f, 0.3f, 0.2f, 0.1f, 0.1f] };

    /// <summary>
    /// xUnit disposes the test class after each test. Reseeding from the clock keeps the fixed seed
    /// 42, set by one of the tests, from carrying over into whatever uses the shared source next.
    /// </summary>
    public void Dispose() => SharedRandom.SeedRandom(Environment.TickCount);

    [Fact]
    public void ASeedGivesTheSameMapEvenFromAGeneratorThatAlreadyMadeOne()
    {
        var first = new RandomMapGenerator();
        first.Generate(Config(7));
        // The arrays are kept by reference while the generator runs again, so the checks also need
        // Generate to make new arrays. If it refilled the old ones, firstHeights and other would
        // be one array and the last assertion would fail.
        var firstHeights = first.heights;
        var firstVariances = first.variances;
        var fresh = new RandomMapGenerator();
        fresh.Generate(Config(7));
        // A restored map runs the same asset again, after it drew a map already.
        first.Generate(Config(8));
        var other = first.heights;
        first.Generate(Config(7));

        Assert.Equal(firstHeights, fresh.heights);
        Assert.Equal(firstVariances, fresh.variances);
        Assert.Equal(firstHeights, first.heights);
        Assert.Equal(firstVariances, first.variances);
        Assert.NotEqual(firstHeights, other);
    }

    [Fact]
    public void CellsAreDrawnColumnByColumnFromTheSeededStream()
    {
        var generator = new RandomMapGenerator();
        var config = Config(3, size: 4);
        generator.Generate(config);
        var (heights, variances) = (generator.heights, generator.variances);
        float sum = 0f;
        foreach (float weight in config.weights) sum += weight;
        // Init with the same config starts the stream over, so the calls below replay the draws
        // Generate made. They must run with x outside and z inside: swapped loops would pair the
        // second draw with cell (1, 0) instead of (0, 1).
        generator.Init(config);

        for (int x = 0; x < config.sizeX; x++)
        {
            for (int z = 0; z < config.sizeZ; z++)
            {
                var (height, variance) = MapDataGenerator.GetElevationData(config.weights, sum, generator.GetCellValue(x, z));
                Assert.Equal((height, variance), (heights[x, z], variances[x, z]));
            }
        }
    }

    [Fact]
    public void GenerationLeavesTheSharedRandomSourceAlone()
    {
        SharedRandom.SeedRandom(42);
        var shared = SharedRandom.random;
        // One draw is taken before the generation and one after. They equal the first two draws of
        // a fresh source seeded with 42 only if Generate took none in between.
        int before = SharedRandom.random.Next();
        new RandomMapGenerator().Generate(Config(5));
        int after = SharedRandom.random.Next();
        Assert.Same(shared, SharedRandom.random);

        SharedRandom.SeedRandom(42);
        int[] twin = [SharedRandom.random.Next(), SharedRandom.random.Next()];

        Assert.Equal(twin, new[] { before, after });
    }

    // Seeds whose first draw is exactly 0, or exactly 1.
    [Theory]
    [InlineData(5618432, 0f, TileType.Water, 1f)]
    [InlineData(3747935, 1f, TileType.Mountain, 0f)]
    public void BothEndsOfZeroToOneAreDrawn(int seed, float value, TileType type, float variance)
    {
        // With a single cell, the seed's first draw decides the whole map.
        var generator = new RandomMapGenerator();
        var config = Config(seed, size: 1);
        generator.Init(config);

        Assert.Equal(value, generator.GetCellValue(0, 0));

        // Generate seeds again, so the draw already taken by GetCellValue does not shift the map.
        // A draw of 0 lands at the start of Water with variance 1, a draw of 1 at the end of
        // Mountain with variance 0.
        generator.Generate(config);
        Assert.Equal((int)type, generator.heights[0, 0]);
        Assert.Equal(variance, generator.variances[0, 0], 5);
    }

    [Fact]
    public void AGeneratedMapMixesEveryTerrain()
    {
        var generator = new RandomMapGenerator();
        generator.Generate(Config(11, size: 32));

        var counts = generator.heights.Cast<int>().GroupBy(h => h).ToDictionary(g => g.Key, g => g.Count());

        // 1,024 cells at shares 0.3, 0.3, 0.2, 0.1, 0.1.
        Assert.Equal([0, 1, 2, 3, 4], counts.Keys.Order());
        // A share of 0.3 predicts about 307 cells and 0.1 about 102. The ranges leave room for
        // chance, but the fixed seed keeps the counts the same from run to run.
        Assert.InRange(counts[(int)TileType.Water], 250, 370);
        Assert.InRange(counts[(int)TileType.Mountain], 60, 150);
    }

    [Theory]
    [InlineData(0, 9)] // a save without a seed lives on the config's map
    [InlineData(5, 5)]
    public void ABuiltMapComesFromContentAndItsRestoreFromTheSavedSeed(int savedSeed, int usedSeed)
    {
        using var scene = new MapScene(seed: 9, withBuilder: false,
            assets: [("RandomGenerator.json", """{ "$type": "Velmora.World.RandomMapGenerator", "$name": "RandomGenerator" }""")],
            mapComponents: ["""
                { "$type": "Velmora.World.DynamicMap", "_map": { "$asset": "Map" }, "_config": { "$asset": "MapConfig" },
                  "_mapGenerator": { "$asset": "RandomGenerator" }, "_townHallConfig": { "$asset": "Townhall" } }
                """]);
        // The size of 6 has to match the scene's map, or the terrains could not be equal.
        var direct = new RandomMapGenerator();
        direct.Generate(Config(usedSeed, size: 6));

        // A saved seed of 0 falls back to the config's 9, while 5 is used as it is. The frame must
        // run before the terrain is read.
        scene.dynamicMap.Restore(new MapState { seed = savedSeed });
        scene.game.host.RunFrame();

        Assert.Equal(direct.heights, scene.MapTerrain());
    }
}
