/*
 * Checks how a value becomes a terrain level and a variance, and that whole maps repeat for the
 * same seed. GetElevationData cuts 0..1 into consecutive bands, each as wide as its weight's share
 * of the sum. The level is the band's index, and the variance falls from 1 at the band's lower
 * edge to 0 at its upper edge. The map tests read heights and variances from the generator after
 * its Generate call.
 */
using Velmora.World;

namespace Velmora.Game.Tests.Generation;

public sealed class MapDataGeneratorTests
{
    static readonly float[] s_even = [1f, 1f, 1f, 1f, 1f];

    [Theory]
    [InlineData(0.1f, TileType.Water, 0.5f)]
    [InlineData(0.3f, TileType.Grass, 0.5f)]
    [InlineData(0.5f, TileType.Forest, 0.5f)]
    [InlineData(0.7f, TileType.Hill, 0.5f)]
    [InlineData(0.9f, TileType.Mountain, 0.5f)]
    [InlineData(0.2f, TileType.Water, 0f)]
    [InlineData(0f, TileType.Water, 1f)]
    // Noise can overshoot either end; such values belong to the first or last terrain.
    [InlineData(-0.25f, TileType.Water, 1f)]
    [InlineData(1f, TileType.Mountain, 0f)]
    [InlineData(1.0001f, TileType.Mountain, 0f)]
    [InlineData(1.7f, TileType.Mountain, 0f)]
    public void EvenWeightsCutZeroToOneIntoFiveBands(float value, TileType type, float variance)
    {
        // 0.3 lies in the Grass band from 0.2 to 0.4, so its variance is (0.4 - 0.3) / 0.2 = 0.5.
        // An inner edge belongs to the band below it: 0.2 is still Water, with variance 0.
        var (elevation, v) = MapDataGenerator.GetElevationData(s_even, 5f, value);

        Assert.Equal((int)type, elevation);
        Assert.Equal(variance, v, 4);
    }

    [Theory]
    [InlineData(new[] { 1f, 1f, 1f })]
    [InlineData(new[] { 0.1f, 0.2f, 0.3f, 0.15f, 0.25f })]
    [InlineData(new[] { 3f, 7f, 11f, 13f, 17f })]
    public void TheLastBandEndsAtOneWhateverTheFloatSum(float[] weights)
    {
        // Shares of a float sum are rounded and may not add up to exactly 1, so 1 itself and a
        // value just under it must both land in the last band.
        float sum = weights.Sum();

        var (elevation, variance) = MapDataGenerator.GetElevationData(weights, sum, 1f);
        var (below, belowVariance) = MapDataGenerator.GetElevationData(weights, sum, 0.99999f);

        Assert.Equal((weights.Length - 1, 0f), (elevation, variance));
        Assert.Equal(weights.Length - 1, below);
        Assert.InRange(belowVariance, 0f, 1f);
    }

    [Theory]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 0f }, 0.6f, 2)]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 0f }, 1f, 3)]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 0f }, 1.3f, 3)]
    [InlineData(new[] { 1f, 0f, 1f }, 0.3f, 0)]
    [InlineData(new[] { 1f, 0f, 1f }, 0.8f, -1)]
    public void AZeroWeightStopsOnlyAValueThatReachesIt(float[] weights, float value, int elevation)
    {
        // -1 marks the case that must throw. With weights 1, 0, 1 the first band ends at 0.5, so
        // 0.3 is placed before the 0 is reached, while 0.8 runs into it. With a trailing 0 the
        // earlier bands already reach 1, so even 1.3 stays in band 3.
        if (elevation < 0)
        {
            var failure = Assert.Throws<InvalidOperationException>(() => MapDataGenerator.GetElevationData(weights, weights.Sum(), value));
            Assert.Equal("Invalid weight value 0", failure.Message);
        }
        else
        {
            Assert.Equal(elevation, MapDataGenerator.GetElevationData(weights, weights.Sum(), value).elevation);
        }
    }

    [Theory]
    [InlineData(-1f, "Invalid weight value -1")]
    [InlineData(float.NaN, "Invalid weight value NaN")]
    public void ANegativeOrMissingWeightIsRefused(float weight, string message)
    {
        float[] weights = [weight, 1f];

        // The sum is passed as 1 because the real one would be 0 or NaN here, and the test is
        // about the weight alone.
        var failure = Assert.Throws<InvalidOperationException>(() => MapDataGenerator.GetElevationData(weights, 1f, 0.5f));

        Assert.Equal(message, failure.Message);
    }

    static PerlinNoiseMapGenerator Generate(int seed, int size = 30)
    {
        var config = new MapConfig { sizeX = size, sizeZ = size, seed = seed, weights = [0.3f, 0.3f, 0.2f, 0.1f, 0.1f] };
        var generator = new PerlinNoiseMapGenerator { scale = 4 };
        generator.Generate(config);
        return generator;
    }

    [Fact]
    public void TheSameSeedGivesTheSameMapAndAnotherSeedAnotherOne()
    {
        // Every call makes a new generator, so equal results come from the seed and not from
        // arrays kept from an earlier run.
        var first = Generate(7);
        var again = Generate(7);
        var other = Generate(8);

        Assert.Equal(first.heights, again.heights);
        Assert.Equal(first.variances, again.variances);
        Assert.NotEqual(first.heights, other.heights);
        Assert.Equal(30, first.heights.GetLength(0));
    }

    [Fact]
    public void AGeneratedMapHoldsOnlyTerrainTypesAndSeveralOfThem()
    {
        var map = Generate(11);

        var types = map.heights.Cast<int>().Distinct().ToList();

        Assert.All(types, h => Assert.InRange(h, (int)TileType.Water, (int)TileType.Mountain));
        // The range check above would also pass for a map of one terrain.
        Assert.True(types.Count >= 3, $"only {types.Count} terrain types");
        Assert.All(map.variances.Cast<float>(), v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void ASixBySixMapIsTheSameOnEveryRun()
    {
        Assert.Equal(Generate(0, 6).heights, Generate(0, 6).heights);
        Assert.Equal((6, 6), (Generate(0, 6).heights.GetLength(0), Generate(0, 6).heights.GetLength(1)));
    }
}
