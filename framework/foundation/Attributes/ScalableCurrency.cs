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

    /// <summary>Each amount's value at the level, in order, into <paramref name="into"/>: the level price without a new array.</summary>
    /// <exception cref="InvalidOperationException">An entry of the array is missing.</exception>
    /// <exception cref="ArgumentException"><paramref name="into"/> is shorter than the array.</exception>
    public static void Evaluate(ReadOnlySpan<ScalableCurrency?> costs, int level, Span<currency> into)
    {
        if (into.Length < costs.Length) throw new ArgumentException($"{into.Length} slots for {costs.Length} amounts.", nameof(into));
        for (int i = 0; i < costs.Length; i++)
        {
            var cost = costs[i] ?? throw new InvalidOperationException($"Cost entry {i} of {costs.Length} is missing.");
            into[i] = cost.GetValue(level);
        }
    }
}
