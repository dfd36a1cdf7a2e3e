/*
 * Holds TryWriteShort to the text ToString gives, over one set of amounts in two cultures and
 * several patterns. The other tests cover its limits: a pattern it does not support returns false,
 * a buffer that is too short throws, and writing allocates nothing. The buffers are stack spans of
 * MaxShortLength, which must hold the text of each amount tried.
 */
using Kestrune.Common.Economy;

namespace Kestrune.Framework.Tests.Currency;

/// <summary>
/// The short text written into a buffer, for labels that compare before they make a string: whatever it writes is
/// the text <see cref="currency.ToString()"/> gives, in every culture and pattern it takes.
/// </summary>
public sealed class CurrencyTextWriteTests
{
    /// <summary>
    /// Mixes amounts around the suffix steps with the largest double and the non-finite values,
    /// whose texts take paths of their own.
    /// </summary>
    static readonly double[] s_amounts =
        [0, 7, -5, 999, 1_000, 1_050, 1_234, -1_234, 12_345, 99_999, 123_456, -123_456, 999_999, 999_995_000, 1e15, -1e27,
            1.7976931348623157e308, double.NaN, double.PositiveInfinity, double.NegativeInfinity];

    public static TheoryData<bool, string> Patterns => new()
    {
        // comma culture, pattern
        { false, currency.FORMAT },
        { false, currency.FORMAT_SIGNED },
        { false, currency.FORMAT_DECIMAL },
        { false, "000.0" },
        { true, currency.FORMAT },
        { true, currency.FORMAT_SIGNED_DECIMAL },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void WhatIsWrittenIsTheShortText(bool comma, string format)
    {
        using var culture = comma ? CultureScope.Comma() : CultureScope.Invariant();
        Span<char> buffer = stackalloc char[currency.MaxShortLength];
        foreach (double amount in s_amounts)
        {
            var value = new currency(amount);
            Assert.True(value.TryWriteShort(buffer, out int written, format), $"{amount} with {format}");
            // The buffer is reused, so characters past the written count may be left from an
            // earlier amount and must be sliced off.
            Assert.Equal(value.ToString(format, null), buffer[..written].ToString());
        }
    }

    /// <summary>
    /// ToString does take these patterns, so false tells a caller to fall back on it. The second
    /// case has no suffix at all and is refused just the same.
    /// </summary>
    [Theory]
    [InlineData(1_234_567, "#,##0.0")]
    [InlineData(12, "0.0 'u'")]
    [InlineData(1_234, "0.0 'u'")]
    public void APatternOnlyTheRuntimeTakesWritesNothing(double amount, string format)
    {
        using var culture = CultureScope.Invariant();
        Span<char> buffer = stackalloc char[currency.MaxShortLength];

        Assert.False(new currency(amount).TryWriteShort(buffer, out int written, format));
        Assert.Equal(0, written);
    }

    /// <summary>
    /// The text "5" would fit in four characters, yet the call throws: the buffer is not measured
    /// against the text at hand.
    /// </summary>
    [Fact]
    public void ABufferTooShortForEveryTextIsRefused() =>
        Assert.Throws<ArgumentException>(() => new currency(5).TryWriteShort(new char[4], out _));

    [Fact]
    public void WritingAllocatesNothing()
    {
        using var culture = CultureScope.Invariant();
        Span<char> buffer = stackalloc char[currency.MaxShortLength];
        // A first call keeps one-time costs, such as compiling the method, out of the measurement.
        new currency(1).TryWriteShort(buffer, out _);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (double amount in s_amounts) new currency(amount).TryWriteShort(buffer, out _);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
