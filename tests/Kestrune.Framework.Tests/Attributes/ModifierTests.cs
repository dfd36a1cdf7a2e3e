/*
 * Pins the arithmetic of modifiers and of the attributes that use them. A scalable value is first
 * grown from its base by level, then multiplied by its multipliers, then raised by its additions;
 * integer and currency results lose their fraction. Some tests build attributes directly and parse
 * modifiers from short text such as x2 or +5, while the others load a Tunables config through
 * AttributeContent, which also supplies Gold and the named modifiers.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Currency;
using Scaling = Kestrune.Common.ScalableAttribute<double>.ScalingType;

namespace Kestrune.Framework.Tests.Attributes;

public sealed class ModifierTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Both orders of x2, x3 and +5 give 10 * 6 + 5 = 65; applied left to right, the first would
    /// give 75 and the second 90. A null array counts as no modifiers.
    /// </summary>
    [Theory]
    [InlineData(new[] { "x2", "+5", "x3" }, 65.0)]
    [InlineData(new[] { "+5", "x3", "x2" }, 65.0)]
    [InlineData(new[] { "+5", "+7" }, 22.0)]
    [InlineData(new[] { "x0.5" }, 5.0)]
    [InlineData(new string[0], 10.0)]
    [InlineData(null, 10.0)]
    public void ApplyScalesByEveryMultiplierThenAddsEveryAddition(string[]? modifiers, double expected)
    {
        var array = modifiers?.Select(m => (Modifier)TestModifier.Parse(m)).ToArray();

        Assert.Equal(expected, Modifier.Apply(10, array));
    }

    /// <summary>
    /// A null array is accepted but a null entry is not, and Assert.Throws takes only this exact
    /// exception type.
    /// </summary>
    [Fact]
    public void AnEmptyModifierEntryIsAMisuse() =>
        Assert.Throws<ArgumentException>(() => Modifier.Apply(10, [TestModifier.Parse("x2"), null]));

    /// <summary>
    /// A multiplier shows its distance from 1, so 0.9 reads -10% and 1 reads 0% without a sign.
    /// </summary>
    [Theory]
    [InlineData("x1.25", "+25%")]
    [InlineData("x0.9", "-10%")]
    [InlineData("x1", "0%")]
    [InlineData("x1.5", "+50%")]
    [InlineData("+5", "+5")]
    [InlineData("+2.5", "+2.5")]
    public void AModifierReadsAsASignedPercentOrAnAddition(string modifier, string display)
    {
        // The expected texts need a point as decimal separator, whatever the machine's culture.
        using var culture = CultureScope.Invariant();

        Assert.Equal(display, TestModifier.Parse(modifier).valueDisplay);
    }

    /// <summary>
    /// Level 1 is the base. Exponential gives base * step^(level - 1), so level 3 is 100 * 1.5 *
    /// 1.5 = 225 and level 0 divides by the step. Linear gives base + step * (level - 1), except
    /// that a zero base gives step * level: 10 at level 1, 30 at level 3.
    /// </summary>
    [Theory]
    [InlineData(Scaling.Exponential, 100, 1.5, 1, 100)]
    [InlineData(Scaling.Exponential, 100, 1.5, 2, 150)]
    [InlineData(Scaling.Exponential, 100, 1.5, 3, 225)]
    [InlineData(Scaling.Exponential, 100, 2, 0, 50)]
    [InlineData(Scaling.Exponential, 0, 5, 0, 0)]
    [InlineData(Scaling.Exponential, 0, 5, 1, 0)]
    [InlineData(Scaling.Exponential, 0, 5, 3, 0)]
    [InlineData(Scaling.Linear, 100, 10, 0, 90)]
    [InlineData(Scaling.Linear, 100, 10, 1, 100)]
    [InlineData(Scaling.Linear, 100, 10, 2, 110)]
    [InlineData(Scaling.Linear, 100, 10, 3, 120)]
    [InlineData(Scaling.Linear, 0, 10, 0, 0)]
    [InlineData(Scaling.Linear, 0, 10, 1, 10)]
    [InlineData(Scaling.Linear, 0, 10, 3, 30)]
    [InlineData(Scaling.Linear, 0, 5, 1, 5)]
    public void AScalableValueGrowsFromItsBaseWithTheLevel(Scaling scaling, double baseValue, double step, int level, double expected)
    {
        var value = new ScalableDouble(baseValue, step, scaling);

        Assert.Equal(expected, value.GetValue(level), 9);
        // Without modifiers the raw and the modified value agree.
        Assert.Equal(expected, value.GetRawValue(level), 9);
    }

    /// <summary>
    /// The negative row tells cutting from flooring, which would give -3; rounding would miss both
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(1, 1.9, 2)]
    [InlineData(-1, -1.9, -2)]
    public void IntegerValuesAreCutTowardZero(long baseValue, double step, long expected)
    {
        // Level 2 of base + step is ±2.9.
        var scalable = new ScalableInteger(baseValue, step, ScalableInteger.ScalingType.Linear);

        Assert.Equal(expected, scalable.GetValue(2));
        Assert.Equal(expected, new ModifiableInteger(baseValue).Convert(baseValue + step));
    }

    [Fact]
    public void ContentAddressesAttributesByTheirFieldNamesAndAbsentFieldsKeepTheirStart()
    {
        var tunables = AttributeContent.Load(_game, """
            "speed": { "_baseValue": 3, "_modifiers": [ { "$asset": "PlusFive" }, { "$asset": "Double" } ] },
            "rate": { "_scalingType": "Linear", "_baseValue": 0, "_scaleStep": 5, "_modifiers": [ { "$asset": "Double" } ] },
            "workers": { "_baseValue": 4 }
            """);

        // 3 * 2 + 5, although the addition is listed first.
        Assert.Equal(11.0, tunables.speed.value);
        Assert.Equal(11.0, (double)tunables.speed);
        // The zero base makes level 2 worth 5 * 2 = 10, which Double turns into 20; the raw value
        // leaves the modifier out.
        Assert.Equal(20.0, tunables.rate.GetValue(2));
        Assert.Equal(10.0, tunables.rate.GetRawValue(2));
        Assert.Equal(4L, tunables.workers.GetValue(1));
        // With no step in the content, the level changes nothing.
        Assert.Equal(4L, tunables.workers.GetValue(3));
        // A field left out altogether keeps its initializer, whose base is 1.
        Assert.Equal(1L, tunables.count.value);
        Assert.Empty(tunables.workers.GetModifiers());
        Assert.Empty(tunables.count.GetModifiers());
        Assert.Null(tunables.power.GetLevelCost(1));
    }

    [Fact]
    public void AmountResultsKeepTheBaseValuesTypeWhateverTheModifiersDo()
    {
        var tunables = AttributeContent.Load(_game, """
            "price": { "_baseValue": { "_type": { "$asset": "Gold" }, "_value": 7 }, "_modifiers": [ { "$asset": "Half" } ] },
            "income": { "_baseValue": { "_type": { "$asset": "Gold" }, "_value": 100 }, "_scaleStep": 1.5,
                        "_modifiers": [ { "$asset": "PlusFive" }, { "$asset": "Double" } ] }
            """);
        var gold = _game.Asset<TestCurrency>("Gold");

        // 7 * 0.5 = 3.5 is cut to 3 Gold.
        Assert.True(tunables.price.value == gold.GetCurrency(3));
        // 100 * 1.5 = 150, doubled and raised by 5.
        Assert.True(tunables.income.GetValue(2) == gold.GetCurrency(305));
        Assert.True(tunables.income.GetRawValue(3) == gold.GetCurrency(225));
        Assert.Same(gold, tunables.income.type);
        Assert.Null(new ModifiableCurrency().value.type);
    }

    [Fact]
    public void AnAddedModifierStaysForGoodAndModifierListsAreCopies()
    {
        var tunables = AttributeContent.Load(_game, """
            "rate": { "_scalingType": "Linear", "_baseValue": 10, "_scaleStep": 5, "_modifiers": [ { "$asset": "Double" } ] }
            """);
        var added = _game.Asset<TestModifier>("PlusSeven");

        tunables.rate.AddModifier(added);
        var copy = tunables.rate.GetModifiers();
        // Clears only the returned list; the attribute must still hold both modifiers below.
        copy.Clear();

        Assert.Equal(["Double", "PlusSeven"], tunables.rate.GetModifiers().Select(m => m.name));
        // (10 + 5) * 2 + 7, so the added modifier counts along with the one from content.
        Assert.Equal(37.0, tunables.rate.GetValue(2));
        Assert.Throws<ArgumentNullException>(() => tunables.rate.AddModifier(null!));
    }
}
