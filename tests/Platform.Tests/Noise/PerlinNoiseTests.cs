/*
 * Checks the properties of the noise field: it repeats from its seed, stays within 0..1 while
 * using much of that range, equals one half at whole coordinates and has no jump at cell edges.
 * Grid supplies the sample points for the seed and range tests.
 */
using Platform.Noise;

namespace Platform.Tests.Noise;

public sealed class PerlinNoiseTests
{
    /// <summary>
    /// Covers a square from -extent up to but not including extent. Steps such as 0.37 land mostly
    /// between whole coordinates, where seeds can differ; on the lattice the value is one half.
    /// </summary>
    static IEnumerable<(float x, float y)> Grid(float step, float extent)
    {
        for (float x = -extent; x < extent; x += step)
            for (float y = -extent; y < extent; y += step)
                yield return (x, y);
    }

    [Fact]
    public void EqualSeedsGiveEqualFieldsAndOtherSeedsOtherOnes()
    {
        var a = new PerlinNoise(7);
        var b = new PerlinNoise(7);
        var c = new PerlinNoise(8);
        var points = Grid(0.37f, 6f).ToList();

        Assert.All(points, p => Assert.Equal(a.Evaluate(p.x, p.y), b.Evaluate(p.x, p.y)));
        Assert.Contains(points, p => a.Evaluate(p.x, p.y) != c.Evaluate(p.x, p.y));
        // The static Sample must agree with an instance of seed 0.
        Assert.Equal(new PerlinNoise(0).Evaluate(3.3f, 1.7f), PerlinNoise.Sample(3.3f, 1.7f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12345)]
    [InlineData(-1)]
    public void ValuesStayInZeroToOneAndSpreadAcrossIt(int seed)
    {
        var noise = new PerlinNoise(seed);
        var values = Grid(0.13f, 20f).Select(p => noise.Evaluate(p.x, p.y)).ToList();

        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        // A field stuck near the middle would give a map of one terrain.
        Assert.True(values.Min() < 0.3f && values.Max() > 0.7f, $"range {values.Min()}..{values.Max()}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, -3f)]
    [InlineData(1024f, 1024f)]
    public void TheLatticeSitsAtOneHalf(float x, float y) => Assert.Equal(0.5f, PerlinNoise.Sample(x, y), 5);

    [Fact]
    public void TheFieldIsContinuousAcrossCellEdges()
    {
        var noise = new PerlinNoise(3);
        const float step = 1e-3f;
        // Points on and beside lattice lines, including the wrap of the 256-cell lattice and negative cells.
        float[] edges = [-1f, 0f, 1f, 2f, 255f, 256f];
        foreach (float edge in edges)
        {
            for (float other = -2f; other < 2f; other += 0.1f)
            {
                // The two points lie 0.002 apart, so a slope of up to 5 passes the limit of 0.01,
                // while a larger jump at the edge fails.
                Assert.InRange(Math.Abs(noise.Evaluate(edge - step, other) - noise.Evaluate(edge + step, other)), 0f, 0.01f);
                Assert.InRange(Math.Abs(noise.Evaluate(other, edge - step) - noise.Evaluate(other, edge + step)), 0f, 0.01f);
            }
        }
    }
}
