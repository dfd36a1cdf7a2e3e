/*
 * Checks quark, a fixed-point number stored as an unsigned 64-bit count of millionths. The tables
 * pair inputs with expected raw values, so a test compares exact integers rather than rounded
 * decimals. Addition and subtraction wrap, multiplication and division saturate, and a zero
 * divisor gives a defined result instead of throwing. Progress and the comparison and formatting
 * members are covered at the end.
 */
using Kestrune.IncrementalEngine;

namespace Kestrune.Framework.Tests.IncrementalEngine;

public sealed class QuarkTests
{
    const ulong Mul = 1_000_000UL;

    /// <summary>
    /// The implicit conversion under test runs while this table is built, so the label has to name
    /// the source type. Fractions are cut, not rounded: 1/60 is 16,666.67 raw units and becomes
    /// 16,666. Negative inputs wrap, so -0.5 becomes 2^64 − 500,000.
    /// </summary>
    public static TheoryData<string, quark, ulong> Conversions => new()
    {
        { "double 1.5", 1.5, 1_500_000UL },
        { "float -1", -1.0f, ulong.MaxValue - Mul + 1 },      // 2^64 − 10^6
        { "float 1/60", 1f / 60f, 16_666UL },
        { "double -0.5", -0.5, ulong.MaxValue - 500_000UL + 1 },
        { "long -3", -3L, unchecked((ulong)-3L * Mul) },
        { "uint 7", 7u, 7 * Mul },
        { "ulong 9223372036854", 9_223_372_036_854UL, 9_223_372_036_854_000_000UL },
        { "float 0.1 in single precision", 0.1f, 100_000UL },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void ConvertsIntoRawUnits(string source, quark value, ulong expectedRaw)
    {
        Assert.True(expectedRaw == value.rawValue, $"{source}: expected raw {expectedRaw}, got {value.rawValue}");
    }

    [Fact]
    public void ConvertsOutTruncatingTowardZero()
    {
        var value = new quark(2_999_999UL);

        Assert.Equal(2L, (long)value);
        Assert.Equal(2UL, (ulong)value);
        Assert.Equal(2u, (uint)value);
        Assert.Equal(2.999999, (double)value, 12);
        Assert.Equal(2.999999f, (float)value);
        // intValue keeps the low 32 bits of the whole part, so 0x1_0000_0005 reads as 5.
        Assert.Equal(0x1_0000_0005UL & uint.MaxValue, new quark(0x1_0000_0005UL * Mul).intValue);
        Assert.Equal(9_223_372_036_854_000_000UL, quark.MaxValue.rawValue);
    }

    /// <summary>
    /// Operands and results are raw units. A product is scaled back down by 10^6 and a dividend
    /// scaled up by it, so 10^13 × 3·10^6 passes through 3·10^19, beyond 64 bits, although the
    /// result fits.
    /// </summary>
    public static TheoryData<string, ulong, ulong, ulong> Arithmetic => new()
    {
        { "+", 1_500_000, 2_250_000, 3_750_000 },
        { "+", ulong.MaxValue, 2, 1 },                                     // wraps
        { "-", 1, 2, ulong.MaxValue },                                     // wraps
        { "*", 2_500_000, 4 * Mul, 10 * Mul },
        { "*", 10_000_000 * Mul, 3 * Mul, 30_000_000 * Mul },              // raw product past 64 bits
        { "*", quark.MaxValue.rawValue, quark.MaxValue.rawValue, ulong.MaxValue }, // saturates
        { "/", 1 * Mul, 3 * Mul, 333_333 },
        { "/", 20_000_000 * Mul, 2 * Mul, 10_000_000 * Mul },              // dividend × 10^6 past 64 bits
        { "/", quark.MaxValue.rawValue, 1, ulong.MaxValue },               // saturates
        { "/", 5 * Mul, 0, 0 },                                            // by zero: 0
        { "%", 7 * Mul, 3 * Mul, 1 * Mul },
        { "%", 7 * Mul, 0, 7 * Mul },                                      // by zero: the left operand
    };

    [Theory]
    [MemberData(nameof(Arithmetic))]
    public void ComputesOnRawValues(string op, ulong left, ulong right, ulong expected)
    {
        // The constructor takes raw units as they are; assigning the ulong would go through the
        // conversion and multiply it by a million.
        quark l = new(left), r = new(right);
        quark result = op switch
        {
            "+" => l + r,
            "-" => l - r,
            "*" => l * r,
            "/" => l / r,
            "%" => l % r,
            _ => throw new ArgumentOutOfRangeException(nameof(op)),
        };
        Assert.Equal(expected, result.rawValue);
    }

    /// <summary>
    /// Exactly 0 is kept for the start and exactly 1 for the target; other values are held within
    /// 0.0001 to 0.9999. One raw unit above the start is a true 0.0000002 and reads 0.0001. When
    /// start and target coincide, the target wins, and a value elsewhere reads 0.0001.
    /// </summary>
    public static TheoryData<string, ulong, ulong, ulong, float> Progresses => new()
    {
        { "at the target, start equal", 5 * Mul, 5 * Mul, 5 * Mul, 1f },
        { "at the start", 3 * Mul, 3 * Mul, 8 * Mul, 0f },
        { "just above the start", 3 * Mul + 1, 3 * Mul, 8 * Mul, 0.0001f },
        { "just below the target", 8 * Mul - 1, 3 * Mul, 8 * Mul, 0.9999f },
        { "half way", 5_500_000, 3 * Mul, 8 * Mul, 0.5f },
        { "past the target", 9 * Mul, 3 * Mul, 8 * Mul, 0.9999f },
        { "behind the start", 2 * Mul, 3 * Mul, 8 * Mul, 0.0001f },
        { "counting down", 5 * Mul, 10 * Mul, 0, 0.5f },
        { "start equals target", 4 * Mul, 5 * Mul, 5 * Mul, 0.0001f },
    };

    [Theory]
    [MemberData(nameof(Progresses))]
    public void ProgressKeepsTheEndsExactAndEverythingBetweenInside(string situation, ulong value, ulong start, ulong target, float expected)
    {
        float progress = quark.Progress(new quark(value), new quark(start), new quark(target));
        Assert.True(expected == progress, $"{situation}: expected {expected}, got {progress}");
    }

    [Fact]
    public void ComparesFormatsAndPicksOnRawValues()
    {
        quark small = 1.25, large = 2.0;

        Assert.True(small < large && large >= small && small != large);
        Assert.Equal(small, quark.Min(large, small));
        Assert.Equal(large, quark.Max(small, large));
        Assert.Equal(-1, small.CompareTo(large));
        Assert.Equal(0, small.CompareTo("not a quark"));
        Assert.False(small.Equals("not a quark"));
        // The default text shows the value and then the raw units; an explicit format, as below,
        // gives the value alone.
        Assert.Equal("1.25 (1250000)", small.ToString());
        Assert.Equal("1.3", small.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }
}
