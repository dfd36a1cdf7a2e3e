/*
 * Checks a seeded generator from its raw 64-bit outputs up to the floats, integers and sphere
 * points drawn from it. Exact values pin the stream and the float conversion, while statistical
 * bounds check how evenly the draws spread. Every generator here starts from a fixed seed, so a
 * bound that holds once holds on each run of the same algorithm.
 */
using System.Numerics;
using Platform.Noise;

namespace Platform.Tests.Noise;

public sealed class SeededRandomTests
{
    // SplitMix64's published outputs: saved maps depend on them, so any change of the algorithm must show here.
    [Theory]
    [InlineData(0L, 0xE220A8397B1DCDAFUL, 0x6E789E6AA1B965F4UL, 0x06C45D188009454FUL)]
    [InlineData(1234567L, 0x599ED017FB08FC85UL, 0x2C73F08458540FA5UL, 0x883EBCE5A3F27C77UL)]
    [InlineData(-1L, 0xE4D971771B652C20UL, 0xE99FF867DBF682C9UL, 0x382FF84CB27281E9UL)]
    public void ASeedGivesTheSameStreamOnEveryMachine(long seed, ulong first, ulong second, ulong third)
    {
        var random = new SeededRandom(seed);

        Assert.Equal([first, second, third], new[] { random.NextUInt64(), random.NextUInt64(), random.NextUInt64() });
    }

    // Seeds found by search whose first draw has its top 24 bits all clear, or all set.
    [Theory]
    [InlineData(5618432L, 0f)]
    [InlineData(3747935L, 1f)]
    [InlineData(1234567L, 5873360f / 16777215f)]
    public void FloatsTakeTheTop24BitsOverTwoToThe24MinusOne(long seed, float expected)
    {
        // Seed 1234567 first draws 0x599ED017FB08FC85; its top 24 bits, 0x599ED0, are 5873360, the
        // numerator of the third row. Both numbers of that quotient fit a float exactly, so the
        // comparison needs no tolerance.
        var random = new SeededRandom(seed);

        Assert.Equal(expected, random.NextFloat01Inclusive());
    }

    [Fact]
    public void FloatsStayInZeroToOneAndFillIt()
    {
        var random = new SeededRandom(99);
        var buckets = new int[10];

        for (int i = 0; i < 100_000; i++)
        {
            float value = random.NextFloat01Inclusive();
            Assert.InRange(value, 0f, 1f);
            // A value of exactly 1 would give index 10, so Min puts it in the last bucket. An even
            // spread puts 10,000 in each, and the test allows 5% either way.
            buckets[Math.Min((int)(value * 10), 9)]++;
        }

        Assert.All(buckets, count => Assert.InRange(count, 9_500, 10_500));
    }

    [Fact]
    public void NearbySeedsGiveUnrelatedFirstDraws()
    {
        var firsts = new ulong[1000];
        for (int seed = 0; seed < firsts.Length; seed++) firsts[seed] = new SeededRandom(seed).NextUInt64();

        Assert.Equal(firsts.Length, firsts.Distinct().Count());
        // A weak mixer leaves neighbours sharing most bits, or bunches their floats in one part of 0..1.
        double flipped = Enumerable.Range(1, firsts.Length - 1).Average(i => BitOperations.PopCount(firsts[i] ^ firsts[i - 1]));
        // Two unrelated 64-bit values differ in 32 bits on average.
        Assert.InRange(flipped, 30.0, 34.0);
        // Takes the top 24 bits and scales them to a bucket from 0 to 9, about 100 seeds in each.
        // GroupBy leaves out empty buckets, so the count of 10 has to be checked separately.
        var tenths = firsts.GroupBy(bits => (int)((bits >> 40) * 10 / (1UL << 24))).Select(group => group.Count()).ToList();
        Assert.Equal(10, tenths.Count);
        Assert.All(tenths, count => Assert.InRange(count, 60, 140));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(1000)]
    public void IntegersCoverTheRangeEvenly(int count)
    {
        const int draws = 100_000;
        var random = new SeededRandom(count);
        var seen = new int[count];

        for (int i = 0; i < draws; i++) seen[random.NextInt(count)]++;

        double expected = (double)draws / count;
        // Pearson's chi-square, whose mean is the degrees of freedom and whose variance is twice
        // that. For count 10 each number is expected 10,000 times, and the limit is 9 + 5 × √18,
        // about 30.2.
        double chiSquare = seen.Sum(n => (n - expected) * (n - expected) / expected);
        int freedom = count - 1;
        // About five standard deviations above the mean of the distribution: a fixed seed, so never flaky.
        Assert.InRange(chiSquare, 0.0, freedom + 5 * Math.Sqrt(2.0 * freedom));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void IntegersStayBelowTheCountAtTheEndsOfItsRange(int count)
    {
        var random = new SeededRandom(5);

        // With count 1 the only valid result is 0; with int.MaxValue a slip in the scaling could
        // overflow into negative numbers.
        for (int i = 0; i < 10_000; i++) Assert.InRange(random.NextInt(count), 0, count - 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void AnEmptyRangeIsRefused(int count)
    {
        var random = new SeededRandom(5);

        Assert.Throws<ArgumentOutOfRangeException>(() => random.NextInt(count));
    }

    [Fact]
    public void DrawingAllocatesNothing()
    {
        var random = new SeededRandom(3);
        // Warms up the methods first, so that one-time costs of a first call stay out of the
        // measured stretch.
        Draw(ref random, 10);

        // The counter belongs to this thread, so tests running on others do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Draw(ref random, 10_000);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Takes the generator by ref so that the draws advance the caller's own state.
    /// </summary>
    static void Draw(ref SeededRandom random, int times)
    {
        for (int i = 0; i < times; i++)
        {
            random.NextUInt64();
            random.NextFloat01Inclusive();
            random.NextInt(37);
        }
    }

    [Fact]
    public void PointsInTheUnitSphereRepeatFromTheSeedAndFillIt()
    {
        var random = new SeededRandom(42);
        var again = new SeededRandom(42);
        var sum = Vector3.Zero;
        bool farOut = false;
        for (int i = 0; i < 2000; i++)
        {
            var point = random.NextInsideUnitSphere();
            Assert.Equal(point, again.NextInsideUnitSphere());
            Assert.True(point.LengthSquared() <= 1f, $"{point} is outside");
            // In an evenly filled ball 1 - 0.95³, about 14% of the points, lie beyond this radius,
            // so 2000 draws should give many. Points crowded at the centre would leave the flag
            // false.
            farOut |= point.Length() > 0.95f;
            sum += point;
        }
        Assert.True(farOut, "no point near the surface");
        Assert.True((sum / 2000f).Length() < 0.05f, "the points lean to one side");
    }
}
