/*
 * Checks the arithmetic of IncrementalProperty, an amount (fill) held against a whole-number
 * capacity (targetValue). Increment and Decrement return what was really moved, which can be less
 * than what was asked. Amounts are quarks, unsigned fixed-point numbers of a million raw units to
 * one, so the edge cases here are mostly about wrapping and truncation. No engine is needed, as
 * the property is used on its own.
 */
using Kestrune.IncrementalEngine;

namespace Kestrune.Framework.Tests.IncrementalEngine;

public sealed class IncrementalPropertyTests
{
    [Theory]
    [InlineData(8.0, 10, false, 3.0, 10.0, 2.0)]     // the part above the capacity is refused
    [InlineData(8.0, 10, true, 3.0, 11.0, 3.0)]      // overflow allowed
    [InlineData(2.0, 10, false, 3.0, 5.0, 3.0)]
    [InlineData(10.0, 10, false, 0.5, 10.0, 0.0)]    // already full
    [InlineData(12.0, 10, false, 1.0, 10.0, 0.0)]    // capacity lowered below the amount: clamped, nothing taken
    [InlineData(12.0, 10, true, 1.0, 13.0, 1.0)]
    public void IncrementStopsAtTheCapacityAndReportsWhatItTook(double current, long target, bool overflow, double amount, double expectedCurrent, double expectedTaken)
    {
        var property = new IncrementalProperty(current, target) { allowOverflow = overflow };

        var taken = property.Increment(amount);

        Assert.Equal((quark)expectedTaken, taken);
        Assert.Equal((quark)expectedCurrent, property.fill);
    }

    [Fact]
    public void AHugeOverflowingIncrementSaturatesInsteadOfWrapping()
    {
        var property = new IncrementalProperty(5.0, 10) { allowOverflow = true };

        // Added to the 5,000,000 raw units already there, this would wrap round to 4,999,999
        // without saturation.
        property.Increment(new quark(ulong.MaxValue));

        Assert.Equal(ulong.MaxValue, property.fill.rawValue);
    }

    [Theory]
    [InlineData(3.0, 5.0, 0.0, 3.0)]
    [InlineData(8.0, 5.0, 3.0, 5.0)]
    [InlineData(5.0, 5.0, 0.0, 5.0)]
    public void DecrementStopsAtZeroAndReportsWhatItGave(double current, double amount, double expectedCurrent, double expectedGiven)
    {
        var property = new IncrementalProperty(current, 10);

        var given = property.Decrement(amount);

        Assert.Equal((quark)expectedGiven, given);
        Assert.Equal((quark)expectedCurrent, property.fill);
    }

    /// <summary>
    /// The cap is long.MaxValue / 1,000,000 rounded down, the largest whole amount whose raw units
    /// still fit a signed 64-bit number.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, 9_223_372_036_854L)]
    [InlineData(9_223_372_036_855L, 9_223_372_036_854L)]
    [InlineData(9_223_372_036_854L, 9_223_372_036_854L)]
    [InlineData(-5L, 0L)]     // a negative capacity would wrap into an enormous one
    public void CapacityIsCappedInConstructionAndWrites(long target, long expected)
    {
        var built = new IncrementalProperty(quark.zero, target);
        var written = new IncrementalProperty(quark.zero, 1) { targetValue = target };
        // A write to currentValue is held to the same cap but not to the capacity, which is 1
        // here.
        var current = new IncrementalProperty(quark.zero, 1) { currentValue = target };

        Assert.Equal(expected, built.targetValue);
        Assert.Equal(expected, written.targetValue);
        Assert.Equal(expected, current.currentValue);
    }

    [Fact]
    public void ReadsOfAnOverfullEmptyAndZeroCapacityProperty()
    {
        var zeroCapacity = new IncrementalProperty(quark.zero, 0);
        // Zero out of zero has to read as 0, not as the NaN a plain division would give.
        Assert.Equal(0f, zeroCapacity.progress);
        Assert.True(zeroCapacity.isDepleted && zeroCapacity.isFilled);

        var overfull = new IncrementalProperty(12.0, 10);
        // 10 − 12 would wrap to an enormous amount in unsigned units, so the room left stops at
        // zero.
        Assert.Equal(quark.zero, overfull.remaining);
        Assert.Equal(0L, overfull.remainingValue);
        Assert.True(overfull.isFilled);

        var partial = new IncrementalProperty(2.9999, 10);
        Assert.Equal(2L, partial.currentValue);
        // The whole-number view subtracts the truncated amount, 10 − 2 = 8; it is not the exact
        // remainder 7.0001 truncated, which would be 7.
        Assert.Equal(8L, partial.remainingValue);
        Assert.Equal((quark)7.0001, partial.remaining);
        Assert.Equal(0.29999f, partial.progress);
        Assert.Equal("Property 2/10, progress: 0.29999", partial.ToString());

        partial.Reset();
        Assert.True(partial.isDepleted);
    }
}
