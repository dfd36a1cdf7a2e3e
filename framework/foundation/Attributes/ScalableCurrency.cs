using Kestrune.Common.Economy;

namespace Kestrune.Common;

/// <summary>
/// A scalable amount: its results keep the base value's currency type whatever the modifiers do. Nothing (0 of no
/// type, step 0, exponential) unless content says otherwise.
/// </summary>
[Serializable]
public class ScalableCurrency : ScalableAttribute<currency>
{
    public ScalableCurrency() : base(default, 0.0, ScalingType.Exponential) { }

    public ScalableCurrency(currency baseValue, double scaleStep, ScalingType scalingType) : base(baseValue, scaleStep, scalingType) { }

    /// <summary>The base value's currency type.</summary>
    public CurrencyType? type => baseValue.type;

    public override currency Convert(double value) => currency.OfValue(value, baseValue.type);

    public override double ToDouble(currency value) => value;
}
