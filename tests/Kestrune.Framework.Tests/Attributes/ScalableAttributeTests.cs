using System.Text;
using Kestrune.Common;
using Kestrune.Common.Persistence;
using Scaling = Kestrune.Common.ScalableAttribute<double>.ScalingType;

namespace Kestrune.Framework.Tests.Attributes;

/// <summary>A scaled value is remembered between reads; what is read must be what the formula gives, to the bit.</summary>
public sealed class ScalableAttributeTests
{
    static readonly int[] s_levels = [1, 2, 3, 0, -2, 7, 7, 50, 2, 1000];
    // An odd and an even power and a negative one: -0 and 0 part ways on the odd one.
    static readonly int[] s_writtenLevels = [2, 3, -1];

    public static TheoryData<Scaling, double, double> Inputs()
    {
        var data = new TheoryData<Scaling, double, double>();
        foreach (var scaling in new[] { Scaling.Exponential, Scaling.Linear })
            foreach (var baseValue in new[] { 100.0, 0.0, -0.0, 3.3, -7.25 })
                foreach (var step in new[] { 1.5, 1.07, 0.9, 0.0, -0.0, 10.0 })
                    data.Add(scaling, baseValue, step);
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void EveryReadGivesTheFormulasBits(Scaling scaling, double baseValue, double step)
    {
        var value = new ScalableDouble(baseValue, step, scaling);

        // The same level twice in a row, then a different one: reads that hit the memory and reads that miss it.
        foreach (int level in s_levels)
        {
            double formula = value.GetScaledDouble(value.GetScaleAtLevel(level, step, scaling));
            // Even without modifiers their sum is added, which turns a -0 into 0.
            double modified = Modifier.Apply(formula, []);
            for (int read = 0; read < 2; read++)
            {
                Assert.Equal(BitConverter.DoubleToInt64Bits(formula), BitConverter.DoubleToInt64Bits(value.GetRawValue(level)));
                Assert.Equal(BitConverter.DoubleToInt64Bits(modified), BitConverter.DoubleToInt64Bits(value.GetDoubleValueAtLevel(level)));
            }
        }
    }

    // Remote values write the fields in place through the save file's JSON rules, with no one told; the next read
    // must follow them.
    [Theory]
    [InlineData(100.0, 1.5, Scaling.Exponential, """{ "_baseValue": 40 }""", 40.0, 1.5, Scaling.Exponential)]
    [InlineData(100.0, 1.5, Scaling.Exponential, """{ "_scaleStep": 2 }""", 100.0, 2.0, Scaling.Exponential)]
    [InlineData(100.0, 1.5, Scaling.Exponential, """{ "_scalingType": 1 }""", 100.0, 1.5, Scaling.Linear)]
    [InlineData(100.0, 1.5, Scaling.Exponential, """{ "_baseValue": 0 }""", 0.0, 1.5, Scaling.Exponential)]
    [InlineData(0.0, 10.0, Scaling.Linear, """{ "_baseValue": -0.0 }""", -0.0, 10.0, Scaling.Linear)]
    [InlineData(0.0, 10.0, Scaling.Exponential, """{ "_baseValue": -0.0 }""", -0.0, 10.0, Scaling.Exponential)]
    [InlineData(5.0, 0.0, Scaling.Exponential, """{ "_scaleStep": -0.0 }""", 5.0, -0.0, Scaling.Exponential)]
    public void AFieldWrittenInPlaceIsSeenByTheNextRead(
        double baseValue, double step, Scaling scaling, string written, double newBase, double newStep, Scaling newScaling)
    {
        var fresh = new ScalableDouble(newBase, newStep, newScaling);
        foreach (int level in s_writtenLevels)
        {
            var value = new ScalableDouble(baseValue, step, scaling);
            value.GetRawValue(level);

            SaveJson.Populate(value, Encoding.UTF8.GetBytes(written), new SaveJsonSettings());

            Assert.Equal(BitConverter.DoubleToInt64Bits(fresh.GetRawValue(level)), BitConverter.DoubleToInt64Bits(value.GetRawValue(level)));
        }
    }

    [Fact]
    public void ModifiersAreAppliedAfreshOnEveryRead()
    {
        var value = new ScalableInteger(10, 2.0, ScalableInteger.ScalingType.Exponential);
        var boost = new TestModifier { amount = 2.0 };
        value.AddModifier(boost);
        Assert.Equal(40L, value.GetValue(2));

        boost.amount = 3.0;
        Assert.Equal(60L, value.GetValue(2));

        value.AddModifier(new TestModifier { amount = 1.0, kind = Modifier.Type.Addition });
        Assert.Equal(61L, value.GetValue(2));
        Assert.Equal(20L, value.GetRawValue(2));
    }
}
