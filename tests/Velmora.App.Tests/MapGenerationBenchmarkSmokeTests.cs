/*
 * Puts the map generation benchmark through set-up, one body and clean-up, without timing it. One
 * test inspects the grid that the seeded fill returns; the other checks the generated map against
 * the terrain the benchmark holds. Each test owns its benchmark and cleans it up in a finally
 * block, even when an assertion fails.
 */
using Velmora.Bench;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>Runs the map generation benchmark's bodies once: both fill the large grid, and generation places every bonus kind.</summary>
public sealed class MapGenerationBenchmarkSmokeTests
{
    [Fact]
    public void TheSeededFillCoversTheGridWithValuesInZeroToOne()
    {
        var benchmark = new MapGenerationBenchmark();
        benchmark.Setup();
        try
        {
            var grid = benchmark.SeededFill();

            Assert.Equal((MapGenerationBenchmark.MapSize, MapGenerationBenchmark.MapSize), (grid.GetLength(0), grid.GetLength(1)));
            Assert.All(grid.Cast<float>(), value => Assert.InRange(value, 0f, 1f));
            // A constant or short repeating fill would pass the range check, so more than half the
            // cells must differ.
            Assert.True(grid.Cast<float>().Distinct().Count() > grid.Length / 2, "the fill repeats its values");
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    [Fact]
    public void GenerationRepeatsTheSetUpTerrainAndPlacesEveryBonusKind()
    {
        var benchmark = new MapGenerationBenchmark();
        benchmark.Setup();
        try
        {
            var drawn = benchmark.TerrainAndBonuses();

            var map = benchmark.map;
            // Both sides are sorted, so this compares how often each elevation occurs, not where
            // it lies.
            Assert.Equal(map.cells.Select(t => t.elevation).Order(), benchmark.terrain.heights.Cast<int>().Order());
            Assert.Equal((map.sizeX, map.sizeZ), (drawn.GetLength(0), drawn.GetLength(1)));
            var kinds = map.cells.Where(t => t.bonus is not null).Select(t => t.bonus!.type).ToHashSet();
            // Order sorts by enum value, so the expected kinds must be listed in that order.
            Assert.Equal([MapBonusType.ResourcesSupply, MapBonusType.TreasureChest, MapBonusType.TileBooster], kinds.Order());
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
