/*
 * Pins down the random picks of Util: weighted index, weighted element and uniform element. The
 * draws come from a random source held in Util's static state, which tests seed for repeatable
 * results or replace to force an edge value. GetRandomWeightedIndex takes its draw as an argument,
 * so its table needs no seed at all.
 */
using Kestrune.Common;

namespace Kestrune.Framework.Tests.Utilities;

public sealed class UtilRandomTests : IDisposable
{
    /// <summary>
    /// A seed or replaced source outlasts the test that set it, so each test ends by seeding from
    /// the clock.
    /// </summary>
    public void Dispose() => Util.SeedRandom(Environment.TickCount);

    /// <summary>
    /// The draw is a fraction of the total weight, and the first positive weight whose running sum
    /// reaches it wins. For 0.6 over -3, 1, 1 the total is 2 and the goal 1.2: the sums are 1 and
    /// 2, so index 2 is chosen. For 0.25 over 1, NaN, 3 the goal is 1, which the first sum already
    /// meets.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 0f, 2f, 2f }, 1)]                           // zero weights are never chosen
    [InlineData(1f, new[] { 1f, 1f }, 1)]
    [InlineData(0.3f, new[] { 1f, float.PositiveInfinity }, 1)]         // infinity wins at once
    [InlineData(0.9f, new[] { float.PositiveInfinity, 1f }, 0)]
    [InlineData(0.5f, new[] { 0f, 0f }, -1)]
    [InlineData(0.5f, new float[] { }, -1)]
    [InlineData(1.5f, new[] { 1f, 1f }, -1)]                            // past the last cumulative sum
    [InlineData(0.6f, new[] { -3f, 1f, 1f }, 2)]                        // negatives count in neither pass
    [InlineData(0.6f, new[] { float.NaN, 1f, 1f }, 2)]                  // nor does NaN
    [InlineData(0.25f, new[] { 1f, float.NaN, 3f }, 0)]
    [InlineData(0.5f, new[] { 1f, float.NegativeInfinity, 1f }, 0)]
    public void WeightedIndexTable(float value, float[] weights, int expected)
    {
        Assert.Equal(expected, Util.GetRandomWeightedIndex(value, weights));
    }

    [Fact]
    public void WeightedIndexOfNoArrayIsNone() => Assert.Equal(-1, Util.GetRandomWeightedIndex(0.5f, null));

    [Fact]
    public void WeightedRandomRepeatsForASeedAndNeverPicksAZeroWeight()
    {
        string[] names = ["zero", "one", "none", "three"];
        float[] weights = [0f, 1f, 0f, 3f];
        // The weight is looked up by position, so the names must be distinct. The total is 4:
        // "one" has a quarter of the draws and "three" the rest.
        string Draw() => Util.WeightedRandom(names, n => weights[Array.IndexOf(names, n)]);

        Util.SeedRandom(1234);
        var first = Enumerable.Range(0, 200).Select(_ => Draw()).ToList();
        Util.SeedRandom(1234);
        var second = Enumerable.Range(0, 200).Select(_ => Draw()).ToList();

        Assert.Equal(first, second);
        // Sorting makes the check independent of which name was drawn first; the fixed seed keeps
        // 200 draws from missing one by chance.
        Assert.Equal(["one", "three"], first.Distinct().Order());
    }

    [Fact]
    public void ADrawAtTheTopOfItsRangeFallsBackToTheLastPositiveWeight()
    {
        // Rounded to float, a draw this close to 1 equals the total: no running sum exceeds it.
        Util.UseRandom(new TopOfRange());

        // The running sums are 1, 3 and 3 against a draw of 3, so none is greater. The fallback
        // has to step back over c, whose weight is zero, to b.
        var picked = Util.WeightedRandom(["a", "b", "c"], n => n == "c" ? 0f : n == "a" ? 1f : 2f);

        Assert.Equal("b", picked);
    }

    sealed class TopOfRange : Random
    {
        /// <summary>
        /// Floats just below 1 are about 6e-8 apart, so a gap of 1e-12 is lost in the conversion
        /// and the draw becomes exactly 1.
        /// </summary>
        public override double NextDouble() => 1d - 1e-12;
    }

    [Theory]
    [InlineData(new float[] { })]
    [InlineData(new[] { 0f, 0f })]
    public void WeightedRandomWithNothingToPickFails(float[] weights)
    {
        // Each weight is its own item here. An empty list and an all-zero one both total 0, and
        // both must throw rather than return a default.
        Assert.Throws<InvalidOperationException>(() => Util.WeightedRandom(weights, w => w));
    }

    [Fact]
    public void UniformPicksStayInTheirRange()
    {
        List<string> list = ["a", "b", "c"];
        Util.SeedRandom(7);

        Assert.Null(Util.Random(new List<string>()));
        Assert.Null(Util.Random(list, 0));
        Assert.Equal("a", Util.Random(list, 1));
        // A count of 10 over three elements must still give an element on every draw, unlike the
        // filtered sequence further down.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Contains(Util.Random(list, 10), list));
        Assert.Null(Util.Random(list.AsEnumerable(), 0));
        // A count past the sequence's end sometimes lands beyond it: nothing then.
        var drawn = Enumerable.Range(0, 100).Select(_ => Util.Random(list.Where(_ => true), 6)).ToList();
        // Three of the six positions lie past the end, so about half of the draws give null; the
        // seed makes the outcome repeatable.
        Assert.Contains(null, drawn);
        Assert.All(drawn, d => Assert.True(d is null || list.Contains(d)));
    }
}
