/*
 * Pins down the rules of the currency value: an amount is cut to a whole number toward zero when
 * it is made, carries an optional type, and combines with another amount only when both types
 * match. Plain numbers, equality, ordering, interpolation and progress each treat the type
 * differently, so each has its own cases. The tests share three static currency types and load no
 * content, since only the identity and names of those types matter here.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;

namespace Kestrune.Framework.Tests.Currency;

public sealed class CurrencyArithmeticTests
{
    static readonly TestCurrency s_gold = TestCurrency.Named("Gold");
    static readonly TestCurrency s_wood = TestCurrency.Named("Wood");
    static readonly TestCurrency s_stone = TestCurrency.Named("Stone");

    /// <summary>
    /// Attributes can hold only constants, so the cases name their type by a key; the empty key
    /// gives null, which makes an untyped amount.
    /// </summary>
    static TestCurrency? TypeOf(string key) => key switch { "gold" => s_gold, "wood" => s_wood, _ => null };

    static currency Gold(double amount) => new(amount, s_gold);

    static currency Wood(double amount) => new(amount, s_wood);

    [Theory]
    [InlineData(2.9, 2.0)]
    [InlineData(-2.9, -2.0)]
    [InlineData(0.1, 0.0)]
    [InlineData(1e20 + 0.5, 1e20)]
    [InlineData(double.NaN, double.NaN)]
    [InlineData(double.PositiveInfinity, double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity, double.NegativeInfinity)]
    public void EveryWayOfMakingAnAmountCutsTowardZeroAndPassesNonFiniteValues(double value, double expected)
    {
        currency fromFloat = (float)value;
        // The array's element type sends the bare value through the implicit conversion from
        // double. The last entry starts as wood to show that changing the type leaves the amount
        // alone.
        currency[] made = [new(value, s_gold), new(value), currency.OfValue(value, s_gold), s_gold.GetCurrency(value), value, Wood(value).OfType(s_gold)];

        Assert.All(made, amount => Assert.Equal(expected, (double)amount));
        // A float holds 1e20 only roughly, so this conversion is compared with the truncated float
        // and not with the expected double.
        Assert.Equal(Math.Truncate((double)(float)value), (double)fromFloat);
        Assert.Same(s_gold, s_gold.GetCurrency(value).type);
        Assert.Null(new currency(value).type);
    }

    /// <summary>
    /// Each half is cut to 0 before the addition, so the sum is 0 and not 1.
    /// </summary>
    [Fact]
    public void TwoUntypedHalvesMakeNothing() => Assert.Equal(0.0, (double)((currency)0.5 + (currency)0.5));

    /// <summary>
    /// The cases pick their operation by text, as attributes cannot hold delegates. Text that
    /// matches no operator falls through to Lerp, halfway between the two amounts.
    /// </summary>
    static currency Apply(string operation, currency a, currency b) => operation switch
    {
        "+" => a + b,
        "-" => a - b,
        "*" => a * b,
        "/" => a / b,
        _ => currency.Lerp(a, b, 0.5f),
    };

    [Theory]
    [InlineData("+")]
    [InlineData("-")]
    [InlineData("*")]
    [InlineData("/")]
    [InlineData("Lerp")]
    public void TwoAmountOperationsRefuseDifferentTypesNamingBoth(string operation)
    {
        var mixed = Assert.Throws<InvalidOperationException>(() => Apply(operation, Gold(6), Wood(3)));
        var untyped = Assert.Throws<InvalidOperationException>(() => Apply(operation, new currency(6), Gold(3)));

        Assert.Equal("Currencies of different types: Gold and Wood!", mixed.Message);
        // An untyped amount has no name to print, which leaves two spaces after the colon.
        Assert.Equal("Currencies of different types:  and Gold!", untyped.Message);
        Assert.Same(s_gold, Apply(operation, Gold(6), Gold(3)).type);
    }

    [Fact]
    public void TwoAmountResultsAreCutAndKeepTheLeftType()
    {
        Assert.Equal(Gold(9), Gold(6) + Gold(3));
        Assert.Equal(Gold(3), Gold(6) - Gold(3));
        Assert.Equal(Gold(18), Gold(6) * Gold(3));
        // 7 / 3 is 2.33 and is cut to 2; the negative case gives -2, where rounding down would
        // give -3.
        Assert.Equal(Gold(2), Gold(7) / Gold(3));
        Assert.Equal(Gold(-2), Gold(-7) / Gold(3));
    }

    [Fact]
    public void PlainNumbersAreNotTypeCheckedAndKeepTheAmountsType()
    {
        Assert.Equal(Gold(1), Gold(3) / 2);
        Assert.Equal(Gold(-1), Gold(-3) / 2);
        Assert.Equal(Gold(3), Gold(7) % 4);
        // The remainder takes the sign of the left side: -7 is -4 with -3 left over.
        Assert.Equal(Gold(-3), Gold(-7) % 4);
        Assert.Equal(Gold(8), Gold(3) + 5);
        Assert.Equal(Gold(8), 5 + Gold(3));
        // The factor is not cut before the multiplication: 3 * 1.5 is 4.5, cut to 4, while a
        // factor cut to 1 would give 3.
        Assert.Equal(Gold(4), Gold(3) * 1.5f);
        Assert.Equal(Gold(4), 1.5 * Gold(3));
        // The plain operand keeps its fraction here too: 3 - 1.5 is 1.5, cut to 1, while
        // subtracting a cut 1 would give 2.
        Assert.Equal(Gold(1), Gold(3) - 1.5);
        Assert.Equal(Gold(-3), -Gold(3));
        var counter = Gold(3);
        counter++;
        Assert.Equal(Gold(4), counter);
        counter--;
        counter--;
        Assert.Equal(Gold(2), counter);
    }

    [Fact]
    public void ANumberOnTheLeftOfASubtractionBecomesAnUntypedAmountAndIsRefused()
    {
        // Unlike 5 + Gold(3), which is accepted, this resolves to one amount minus another, and
        // the left one has no type.
        var refused = Assert.Throws<InvalidOperationException>(() => 5 - Gold(3));

        Assert.Equal("Currencies of different types:  and Gold!", refused.Message);
    }

    [Fact]
    public void A64BitCountKeepsItsLowDigits()
    {
        // Twelve digits need more than the 24 significant bits of a float, so a count that passed
        // through float would lose its last digits.
        const long count = 123_456_789_123;

        Assert.Equal(count + 1, (double)(Gold(1) + count));
        Assert.True(Gold(count) == count);
    }

    [Fact]
    public void NonFiniteAmountsPassThroughArithmetic()
    {
        Assert.True(double.IsNaN(Gold(double.NaN) + Gold(1)));
        Assert.True(double.IsNaN(Gold(double.PositiveInfinity) * 0));
        // Division by zero follows floating-point rules and does not throw: 1 / 0 is infinity, 0 /
        // 0 is NaN.
        Assert.Equal(double.PositiveInfinity, (double)(Gold(1) / 0));
        Assert.True(double.IsNaN(Gold(0) / Gold(0)));
        Assert.Same(s_gold, (Gold(1) / 0).type);
    }

    [Theory]
    [InlineData(5, "gold", 5, "wood", false, true)]
    [InlineData(5, "gold", 5, "gold", true, true)]
    [InlineData(5, "", 5, "", true, true)]
    [InlineData(5, "gold", 5, "", false, true)]
    [InlineData(5, "gold", 6, "gold", false, false)]
    [InlineData(double.NaN, "gold", double.NaN, "gold", true, true)]
    [InlineData(double.NaN, "gold", double.NaN, "wood", false, true)]
    [InlineData(0.0, "gold", -0.0, "gold", true, true)]
    public void EqualityWantsTheSameTypeButEqualsLooksAtTheAmountOnly(double a, string aType, double b, string bType, bool same, bool equal)
    {
        var left = new currency(a, TypeOf(aType));
        var right = new currency(b, TypeOf(bType));

        // The operator compares type and amount, and unlike the one for plain doubles it finds NaN
        // equal to NaN when the types match.
        Assert.Equal(same, left == right);
        Assert.Equal(!same, left != right);
        Assert.Equal(equal, left.Equals(right));
        Assert.Equal(equal, left.Equals((object)right));
        Assert.Equal(equal, left.CompareTo(right) == 0);
        // Equals ignores the type, so equal amounts of different types must share a hash code, or
        // hashed collections would break. The same goes for 0.0 and -0.0.
        if (equal) Assert.Equal(left.GetHashCode(), right.GetHashCode());
    }

    [Fact]
    public void OrderLooksAtAmountsOnlyWithNaNFirst()
    {
        Assert.True(Gold(3) < Wood(4));
        Assert.True(Wood(4) >= Gold(4));
        Assert.True(Gold(5) > 4);
        Assert.True(4 <= Gold(4));
        Assert.True(Gold(5) == 5.0f && 5.0 == Gold(5) && Gold(5) != 6);
        // A boxed double is not an amount, so Equals refuses it although the operator accepts 5.0.
        Assert.False(Gold(5).Equals((object)5.0));

        currency[] amounts = [Gold(3), Wood(double.NaN), Gold(double.NegativeInfinity), Wood(1)];
        Array.Sort(amounts);

        // NaN sorts below negative infinity, as double.CompareTo orders it, and gold and wood mix
        // freely.
        Assert.Equal([double.NaN, double.NegativeInfinity, 1, 3], amounts.Select(a => (double)a));
    }

    [Theory]
    [InlineData(0.55f, 5.0)]
    [InlineData(2f, 10.0)]
    [InlineData(-1f, 0.0)]
    [InlineData(1f, 10.0)]
    public void LerpClampsItsFactor(float factor, double expected)
    {
        // A factor of 0.55 lands on 5.5, which is cut to 5; 2 counts as 1 and -1 counts as 0.
        var result = currency.Lerp(Gold(0), Gold(10), factor);

        Assert.Equal(Gold(expected), result);
    }

    [Fact]
    public void MaxAndMinKeepTheEarlierOfTiedValuesTypeAndAll()
    {
        var max = currency.Max(Gold(1), Wood(3), new currency(3, s_stone));
        var min = currency.Min(Gold(5), Wood(2), new currency(2, s_stone), Gold(4));
        var first = currency.Max(Gold(3), Wood(3));

        Assert.Equal(new currency(3, s_wood), max);
        Assert.Equal(new currency(2, s_wood), min);
        Assert.Equal(Gold(3), first);
    }

    [Theory]
    [InlineData(5, 10, 0.5f)]
    [InlineData(15, 10, 1f)]
    [InlineData(-5, 10, 0f)]
    [InlineData(5, 0, 1f)]
    [InlineData(0, 0, 1f)]
    [InlineData(double.NaN, 10, 1f)]
    public void ProgressIsAClampedRatioAndAFullBarWhenUndefined(double fraction, double total, float expected)
    {
        // 5 of 10 is 0.5, and 15 of 10 is held at 1. A total of zero or a NaN fraction has no
        // usable ratio and gives a full bar. The two amounts differ in type and are not refused.
        Assert.Equal(expected, currency.GetProgress(Gold(fraction), Wood(total)));
    }

    [Fact]
    public void PositiveFloorsAtZeroKeepingTheType()
    {
        Assert.Equal(Gold(0), currency.Positive(Gold(-5)));
        Assert.Equal(Gold(5), currency.Positive(Gold(5)));
    }

    [Fact]
    public void StandardConversionsReadTheAmountAndTextIsTheShortForm()
    {
        using var culture = CultureScope.Invariant();
        var amount = Gold(1234);

        // Boxing makes Convert go through the amount's IConvertible implementation instead of its
        // implicit conversion to double.
        object boxed = amount;

        Assert.Equal(1234.0, Util.Cast<double>(amount));
        Assert.Equal(1234L, Convert.ToInt64(boxed));
        Assert.Equal(1234m, Convert.ToDecimal(boxed));
        Assert.Equal(TypeCode.Double, Convert.GetTypeCode(boxed));
        Assert.Equal("1.2 K", Convert.ToString(boxed));
        Assert.Equal(1234, Convert.ChangeType(boxed, typeof(int)));
        // 1234 does not fit in a byte, and the conversion throws instead of wrapping.
        Assert.Throws<OverflowException>(() => Convert.ToByte(boxed));
    }
}
