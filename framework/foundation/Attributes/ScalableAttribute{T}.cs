using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// A designer number that grows with a level, linearly or exponentially, then passes through its modifiers.
/// With a non-zero base the level-1 value is the base; with a zero base a linear attribute is step × level.
/// The field names are what content and remote values address.
/// </summary>
[Serializable]
public abstract class ScalableAttribute<T>
{
    public enum ScalingType
    {
        Exponential = 0,
        Linear = 1,
    }

    [Serialized] ScalingType _scalingType;
    // A range on the holding field bounds the base; a negative step would carry a value bounded at 0 below it.
    [Serialized, CarriesRange] T _baseValue;
    [Serialized, CarriesRange(signOnly: true)] double _scaleStep;
    [Serialized] Modifier[] _modifiers = [];
    // Producers and walk timers read the same level every slice, and the power is the cost. Content, clones and
    // remote values write the fields above directly, so the memo is checked against them on every read rather than
    // cleared by whoever writes. Modifiers come after scaling and are applied fresh: their values move at run time.
    ScaledValueMemo _lastScaled;

    protected ScalableAttribute(T baseValue, double scaleStep, ScalingType scalingType)
    {
        _baseValue = baseValue;
        _scaleStep = scaleStep;
        _scalingType = scalingType;
    }

    public T baseValue => _baseValue;

    public double scaleStep => _scaleStep;

    public ScalingType scalingType => _scalingType;

    /// <summary>True while any modifier is attached: a modifier's value may move without any write.</summary>
    public bool hasModifiers => _modifiers is { Length: > 0 };

    /// <summary>The scale at a level: n × step (linear) or step^n (exponential), n being level − 1, or the level itself for a zero base.</summary>
    public double GetScaleAtLevel(int level, double step, ScalingType scalingType)
    {
        int n = ToDouble(_baseValue) != 0 ? level - 1 : level;
        return scalingType == ScalingType.Linear ? n * step : Math.Pow(step, n);
    }

    /// <summary>The base with a scale applied: base + scale (linear) or base × scale (exponential).</summary>
    public double GetScaledDouble(double scale)
    {
        double b = ToDouble(_baseValue);
        return _scalingType == ScalingType.Linear ? b + scale : b * scale;
    }

    /// <summary>The scaled value at a level with the modifiers applied.</summary>
    public double GetDoubleValueAtLevel(int level) => Modifier.Apply(ScaledAt(level), Modifier.Shared(ref _modifiers));

    public T GetValue(int level) => Convert(GetDoubleValueAtLevel(level));

    /// <summary>The scaled value at a level without the modifiers.</summary>
    public T GetRawValue(int level) => Convert(ScaledAt(level));

    /// <summary>A copy of the modifiers in array order.</summary>
    /// <exception cref="InvalidOperationException">The attribute has no modifier array.</exception>
    public List<Modifier> GetModifiers() => [.. modifiers];

    /// <summary>Stores the modifier last, for good: tile boosters and building modifiers attach this way at run time.</summary>
    /// <exception cref="ArgumentNullException">No modifier was given.</exception>
    /// <exception cref="InvalidOperationException">The attribute has no modifier array.</exception>
    public void AddModifier(Modifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        var current = modifiers;
        var grown = new Modifier[current.Length + 1];
        current.CopyTo(grown, 0);
        grown[^1] = modifier;
        _modifiers = grown;
        ValueVersion.Advance();
    }

    public abstract T Convert(double value);

    public abstract double ToDouble(T value);

    Modifier[] modifiers => _modifiers ?? throw new InvalidOperationException($"{GetType().Name} has no modifier array.");

    double ScaledAt(int level)
    {
        double b = ToDouble(_baseValue);
        if (_lastScaled.Matches(level, b, _scaleStep, (int)_scalingType)) return _lastScaled.value;
        double scaled = GetScaledDouble(GetScaleAtLevel(level, _scaleStep, _scalingType));
        _lastScaled = new ScaledValueMemo(level, b, _scaleStep, (int)_scalingType, scaled);
        return scaled;
    }
}
