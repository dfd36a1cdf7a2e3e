/*
 * Pins down the text of an amount: how it is shortened to a few digits and a magnitude suffix, how
 * a pattern shapes the digits, and how the suffixes go on as letter pairs after T. Formatting
 * reads the process culture, so the tests that format numbers hold a CultureScope while they run.
 */
using Kestrune.Common.Economy;
using Platform.Rendering;

namespace Kestrune.Framework.Tests.Currency;

public sealed class CurrencyTextTests
{
    /// <summary>
    /// Positive amounts are cut, so 99,999 gives 99.9 K, and from 100 up the decimals go. A
    /// negative amount of that size keeps rounded decimals instead: -123.5 K plain and -123.46 K
    /// signed. The next suffix starts slightly early: 999,994,999 is still 999 M, but 999,995,000
    /// is 999.995 M, which reaches 1000 at two decimals and becomes 1 B.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(7, "7", "+7")]
    [InlineData(-5, "-5", "-5")]
    [InlineData(999, "999", "+999")]
    [InlineData(1_000, "1 K", "+1 K")]
    [InlineData(1_050, "1 K", "+1 K")]
    [InlineData(1_234, "1.2 K", "+1.2 K")]
    [InlineData(-1_234, "-1.2 K", "-1.2 K")]
    [InlineData(12_345, "12.3 K", "+12.3 K")]
    [InlineData(99_999, "99.9 K", "+99.9 K")]
    [InlineData(123_456, "123 K", "+123 K")]
    [InlineData(-123_456, "-123.5 K", "-123.46 K")]
    [InlineData(999_999, "1 M", "+1 M")]
    [InlineData(1_234_567, "1.2 M", "+1.2 M")]
    [InlineData(999_994_999, "999 M", "+999 M")]
    [InlineData(999_995_000, "1 B", "+1 B")]
    [InlineData(1e12, "1 T", "+1 T")]
    [InlineData(1e15, "1 AA", "+1 AA")]
    [InlineData(1e27, "1 BB", "+1 BB")]
    [InlineData(-1e27, "-1 BB", "-1 BB")]
    [InlineData(1.7976931348623157e308, "179 YZ", "+179 YZ")]
    [InlineData(double.NaN, "NaN", "NaN")]
    [InlineData(double.PositiveInfinity, "Inf", "Inf")]
    [InlineData(double.NegativeInfinity, "-Inf", "-Inf")]
    public void TheShortTextCutsToThreeDigitsAndAMagnitudeSuffix(double amount, string plain, string signed)
    {
        using var culture = CultureScope.Invariant();
        var value = new currency(amount);

        Assert.Equal(plain, value.ToString());
        Assert.Equal(plain, value.ToString(currency.FORMAT, null));
        Assert.Equal(signed, value.ToSignedString());
    }

    /// <summary>
    /// The pattern works on the already shortened number: 1,234 becomes 1.2 first and then prints
    /// as 1.20 K. Literal text in a pattern stays ahead of the suffix, zero takes no sign or
    /// decimals in the signed form, and a null or empty pattern gives the default text.
    /// </summary>
    [Theory]
    [InlineData(5, currency.FORMAT_DECIMAL, "5.00")]
    [InlineData(1_234, currency.FORMAT_DECIMAL, "1.20 K")]
    [InlineData(-123_456, currency.FORMAT_DECIMAL, "-123.46 K")]
    [InlineData(5, currency.FORMAT_SIGNED_DECIMAL, "+5.00")]
    [InlineData(-1_234, currency.FORMAT_SIGNED_DECIMAL, "-1.20 K")]
    [InlineData(0, currency.FORMAT_SIGNED_DECIMAL, "0")]
    [InlineData(1_234, "000.0", "001.2 K")]
    [InlineData(1_234, "0.0 'u'", "1.2 u K")]
    [InlineData(1_234_567, "#,##0.0", "1.2 M")]
    [InlineData(12_345, null, "12.3 K")]
    [InlineData(12_345, "", "12.3 K")]
    public void OtherPatternsShapeTheNumberBeforeTheSuffix(double amount, string? format, string expected)
    {
        using var culture = CultureScope.Invariant();

        Assert.Equal(expected, new currency(amount).ToString(format, null));
    }

    [Theory]
    [InlineData(-123_456, currency.FORMAT, "-123,5 K")]
    [InlineData(1_234, currency.FORMAT, "1,2 K")]
    [InlineData(5, currency.FORMAT_SIGNED_DECIMAL, "+5,00")]
    [InlineData(1_234_567, "0.0 'u'", "1,2 u M")]
    public void TheDecimalSeparatorIsTheProcessCulturesAndTheProviderIsIgnored(double amount, string format, string expected)
    {
        using var culture = CultureScope.Comma();

        // The invariant provider would write a point, so the comma can only come from the process
        // culture.
        Assert.Equal(expected, new currency(amount).ToString(format, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// An exponent between steps uses the suffix below it, so 5 gives K. From 15 on, four pairs
    /// share a first letter, and the second letter starts at the first: AA, AB, AC, AD, then BB.
    /// For 306, (306 - 15) / 3 is 97, which is 24 groups of four and 1 over: Y, then the letter
    /// after it, Z. At 324 it is 25 groups and 3 over, and the second letter wraps past Z to C.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(3, "K")]
    [InlineData(5, "K")]
    [InlineData(12, "T")]
    [InlineData(15, "AA")]
    [InlineData(18, "AB")]
    [InlineData(21, "AC")]
    [InlineData(24, "AD")]
    [InlineData(27, "BB")]
    [InlineData(30, "BC")]
    [InlineData(33, "BD")]
    [InlineData(36, "BE")]
    [InlineData(39, "CC")]
    [InlineData(48, "CF")]
    [InlineData(51, "DD")]
    [InlineData(306, "YZ")]
    [InlineData(324, "ZC")]
    public void MagnitudeSuffixesRunThroughTwoLetterPairs(int exponent, string suffix) =>
        Assert.Equal(suffix, currency.GetExponentSymbol(exponent));

    /// <summary>
    /// 327 is one step past ZC, the last pair, and a negative exponent lies below the first suffix.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(327)]
    public void MagnitudesWithoutASuffixAreRefused(int exponent) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => currency.GetExponentSymbol(exponent));

    [Fact]
    public void NameAndSpriteTextsCarryTheType()
    {
        using var culture = CultureScope.Invariant();
        // Asset, display and sprite names all differ, except that the display name contains the
        // asset name, so each text shows which one it took.
        var gold = new TestCurrency { name = "Gold", displayName = "Gold coins", sprite = new Sprite { name = "GoldIcon" } };
        var amount = new currency(1_234, gold);

        Assert.Equal("1.2 K Gold coins", amount.ToNameString());
        Assert.Equal("<sprite name=GoldIcon>1.2 K", amount.ToSpriteString());
        Assert.Equal("<sprite name=GoldIcon>+1.2 K", amount.ToSpriteString(currency.FORMAT_SIGNED));
        // Without a type there is no sprite to name, but the tag is still written.
        Assert.Equal("<sprite name=>5", new currency(5).ToSpriteString());
        Assert.Equal("<sprite name=GoldIcon> Gold coins", gold.ToSpriteString());
        Assert.Equal("Gold coins", gold.ToString());
        Assert.Equal("", TestCurrency.Named("Bare").iconName);
    }
}
