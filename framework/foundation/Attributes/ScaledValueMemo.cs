namespace Kestrune.Common;

/// <summary>
/// A scaled value with every input it was computed from: a level, a base, a step and a scaling type. The doubles are
/// compared by their bits, so 0 and -0 (which scale differently) never share an entry; an empty memo matches nothing.
/// </summary>
internal readonly struct ScaledValueMemo
{
    readonly long _baseBits;
    readonly long _stepBits;
    readonly int _level;
    readonly int _scalingType;
    readonly bool _filled;

    public ScaledValueMemo(int level, double baseValue, double step, int scalingType, double value)
    {
        _level = level;
        _baseBits = BitConverter.DoubleToInt64Bits(baseValue);
        _stepBits = BitConverter.DoubleToInt64Bits(step);
        _scalingType = scalingType;
        this.value = value;
        _filled = true;
    }

    public double value { get; }

    public bool Matches(int level, double baseValue, double step, int scalingType) =>
        _filled && _level == level && _scalingType == scalingType
        && _baseBits == BitConverter.DoubleToInt64Bits(baseValue) && _stepBits == BitConverter.DoubleToInt64Bits(step);
}
