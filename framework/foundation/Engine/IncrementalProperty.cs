using System.Globalization;

namespace Kestrune.IncrementalEngine;

/// <summary>
/// A stored amount filling toward a whole-unit capacity. Increments stop at the capacity (unless overflow is
/// allowed) and decrements at zero; both return the part actually moved, so a producer learns what its storage took.
/// </summary>
public class IncrementalProperty : IIncrementalValue, IProgressAttribute
{
    /// <summary>The whole-unit value of <see cref="quark.MaxValue"/>: the largest capacity a property holds.</summary>
    public static readonly long MaxCapacity = (long)quark.MaxValue.longValue;

    quark _currentValue;
    long _targetValue;

    /// <summary>When set, the amount may grow past the capacity.</summary>
    public bool allowOverflow;

    public IncrementalProperty(quark currentValue, long targetValue)
    {
        _currentValue = currentValue;
        _targetValue = ClampUnits(targetValue);
    }

    /// <summary>The current amount in whole units (truncated).</summary>
    public long currentValue
    {
        get => _currentValue;
        set => _currentValue = ClampUnits(value);
    }

    /// <summary>The capacity in whole units.</summary>
    public long targetValue
    {
        get => _targetValue;
        set => _targetValue = ClampUnits(value);
    }

    public quark capacity => _targetValue;

    /// <summary>How many bytes from its start a read of <see cref="currentValue"/> reaches (see Platform.Core.CacheHint).</summary>
    public int amountHintedBytes => Platform.Core.CacheHint.BytesThrough(this, in _currentValue);

    public quark fill => _currentValue;

    public quark remaining
    {
        get
        {
            var cap = capacity;
            return _currentValue > cap ? quark.zero : cap - _currentValue;
        }
    }

    public long remainingValue => Math.Max(0L, _targetValue - currentValue);

    public float progress => _currentValue / capacity;

    public bool isDepleted => _currentValue == quark.zero;

    public bool isFilled => _currentValue >= capacity;

    public quark Increment(quark amount)
    {
        var cap = capacity;
        if (!allowOverflow && _currentValue > cap)
        {
            // The capacity was lowered below the amount: the excess goes, and nothing of this increment fits.
            _currentValue = cap;
            return quark.zero;
        }
        // Room is measured before adding so a huge increment saturates instead of wrapping around.
        var room = allowOverflow ? new quark(ulong.MaxValue) - _currentValue : cap - _currentValue;
        var accepted = quark.Min(amount, room);
        _currentValue += accepted;
        return accepted;
    }

    public quark Decrement(quark amount)
    {
        if (_currentValue < amount)
        {
            var all = _currentValue;
            _currentValue = quark.zero;
            return all;
        }
        _currentValue -= amount;
        return amount;
    }

    public void Reset() => _currentValue = quark.zero;

    // Negative whole units would wrap into enormous raw amounts.
    static long ClampUnits(long units) => Math.Clamp(units, 0L, MaxCapacity);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Property {0}/{1}, progress: {2}", currentValue, targetValue, progress);
}
