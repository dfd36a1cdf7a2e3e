using Kestrune.Common;

namespace Kestrune.Framework.Tests.Attributes;

/// <summary>
/// An attribute with no modifiers reads the shared empty array instead of an empty array of its own, and applying
/// none takes a short way: both must give what the plain formula gives, bit for bit, and leave every copy of a
/// config free to take modifiers of its own.
/// </summary>
public sealed class EmptyModifierTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    static readonly double[] s_values = [0.0, -0.0, 1.0, -1.0, 2.5, 1e308, -1e308, double.Epsilon, -double.Epsilon, double.MaxValue, double.PositiveInfinity, double.NegativeInfinity];

    static readonly string[][] s_modifierSets =
    [
        [],
        ["x2"],
        ["x-1"],
        ["x0"],
        ["+5"],
        ["+-0"],
        ["+0"],
        ["x0.5", "+5", "x3"],
        ["+5", "+-7", "x1e-300"],
    ];

    public static TheoryData<double, string[]> Cases()
    {
        var data = new TheoryData<double, string[]>();
        foreach (double value in s_values)
            foreach (var set in s_modifierSets)
                data.Add(value, set);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ApplyGivesThePlainFormulasBits(double value, string[] modifiers)
    {
        var array = modifiers.Select(m => (Modifier)TestModifier.Parse(m)).ToArray();

        // Every multiplier's product times the value, plus every addition's sum, each started from 1 and 0.
        double product = 1.0, sum = 0.0;
        foreach (var modifier in array)
        {
            if (modifier.type == Modifier.Type.Multiplier) product *= modifier.modifier;
            else sum += modifier.modifier;
        }
        double plain = product * value + sum;

        Assert.Equal(BitConverter.DoubleToInt64Bits(plain), BitConverter.DoubleToInt64Bits(Modifier.Apply(value, array)));
    }

    [Fact]
    public void OnlyAnEmptyArrayOfItsOwnIsSwappedForTheSharedOne()
    {
        Modifier[] own = new Modifier[0], held = own;
        Modifier[] one = [TestModifier.Parse("x2")], heldOne = one;
        Modifier[] missing = null!;

        Assert.Same(Array.Empty<Modifier>(), Modifier.Shared(ref held));
        Assert.Same(Array.Empty<Modifier>(), held);
        Assert.Same(one, Modifier.Shared(ref heldOne));
        Assert.Same(one, heldOne);
        Assert.Null(Modifier.Shared(ref missing));
        Assert.Equal(10.0, Modifier.Apply(10.0, missing));
    }

    [Fact]
    public void CopiesReadingTheSharedArrayStillTakeModifiersOfTheirOwn()
    {
        var tunables = AttributeContent.Load(_game, """
            "rate": { "_baseValue": 3, "_scaleStep": 2, "_modifiers": [] },
            "speed": { "_baseValue": -0.0, "_modifiers": [] },
            "count": { "_baseValue": 4, "_modifiers": [ { "$asset": "Double" } ] }
            """);
        var first = _game.loop.assets.Clone(tunables);
        var second = _game.loop.assets.Clone(tunables);
        var readBefore = (first.rate.GetDoubleValueAtLevel(2), second.rate.GetDoubleValueAtLevel(2), first.count.value);

        first.rate.AddModifier(TestModifier.Parse("x2"));

        Assert.Equal((6.0, 6.0, 8L), readBefore);
        Assert.Equal((12.0, 6.0, 6.0), (first.rate.GetDoubleValueAtLevel(2), second.rate.GetDoubleValueAtLevel(2), tunables.rate.GetDoubleValueAtLevel(2)));
        Assert.Equal((1, 0, 0), (first.rate.GetModifiers().Count, second.rate.GetModifiers().Count, tunables.rate.GetModifiers().Count));
        // No modifier turns a -0 base into 0, as the loop over none did.
        Assert.Equal(BitConverter.DoubleToInt64Bits(0.0), BitConverter.DoubleToInt64Bits(second.speed.GetDoubleValue()));
        Assert.Equal(8L, second.count.value);
    }
}
