using System.Globalization;

namespace Kestrune.IncrementalEngine;

// The idle economy's own name for its fixed-point amount; the lower-case spelling is kept on purpose.
#pragma warning disable CS8981
/// <summary>
/// An unsigned fixed-point amount with six decimal places (raw value / 10^6). Amounts summed over many small engine
/// slices stay free of floating-point drift because all arithmetic is integer arithmetic on the raw value.
/// </summary>
public readonly struct quark : IComparable<quark>, IComparable, IEquatable<quark>, IFormattable
#pragma warning restore CS8981
{
    public const int PRECISION_DIGITS = 6;
    public const ulong MUL = 1_000_000UL;

    public static readonly quark MaxValue = new(long.MaxValue / (long)MUL * MUL);
    public static readonly quark MinValue = new(0UL);
    public static readonly quark zero = new(0UL);
    public static readonly quark one = new(MUL);

    readonly ulong _value;

    public quark(ulong raw) => _value = raw;

    public ulong rawValue => _value;

    public uint intValue => (uint)longValue;
    public ulong longValue => _value / MUL;
    public float floatValue => (float)_value / (float)MUL;
    public double doubleValue => _value / (double)MUL;

    public static implicit operator quark(uint value) => new(unchecked(value * MUL));
    public static implicit operator quark(long value) => new(unchecked((ulong)value * MUL));
    public static implicit operator quark(ulong value) => new(unchecked(value * MUL));

    public static implicit operator quark(float value)
    {
        // Formed in single precision on purpose: 1/60 s is 16666 raw, as the slices expect.
        float product = (float)MUL * value;
        return new(ToRaw(product));
    }

    public static implicit operator quark(double value) => new(ToRaw(MUL * value));

    public static implicit operator double(quark value) => value.doubleValue;
    public static implicit operator float(quark value) => value.floatValue;
    public static implicit operator long(quark value) => (long)value.doubleValue;
    public static implicit operator ulong(quark value) => value.longValue;
    public static implicit operator uint(quark value) => value.intValue;

    // A negative amount keeps its two's-complement pattern. It has to go through long: the runtime turns a direct
    // cast of a negative floating-point value to ulong into 0.
    static ulong ToRaw(double product) => product < 0d ? unchecked((ulong)(long)product) : (ulong)product;

    public static quark operator +(quark left, quark right) => new(unchecked(left._value + right._value));
    public static quark operator -(quark left, quark right) => new(unchecked(left._value - right._value));

    // 128-bit intermediates keep large amounts exact; a result past 64 bits saturates rather than wraps.
    public static quark operator *(quark left, quark right) =>
        new(Saturate((UInt128)left._value * right._value / MUL));

    public static quark operator /(quark left, quark right) =>
        right._value == 0 ? zero : new(Saturate((UInt128)left._value * MUL / right._value));

    public static quark operator %(quark left, quark right) =>
        right._value == 0 ? left : new(left._value % right._value);

    static ulong Saturate(UInt128 value) => value > ulong.MaxValue ? ulong.MaxValue : (ulong)value;

    public static bool operator ==(quark left, quark right) => left._value == right._value;
    public static bool operator !=(quark left, quark right) => left._value != right._value;
    public static bool operator <(quark left, quark right) => left._value < right._value;
    public static bool operator <=(quark left, quark right) => left._value <= right._value;
    public static bool operator >(quark left, quark right) => left._value > right._value;
    public static bool operator >=(quark left, quark right) => left._value >= right._value;

    public static quark Min(quark left, quark right) => left._value <= right._value ? left : right;
    public static quark Max(quark left, quark right) => left._value >= right._value ? left : right;

    /// <summary>The amount itself: a quark is never below zero.</summary>
    public static quark Abs(quark value) => value;

    /// <summary>
    /// How far <paramref name="value"/> has come from <paramref name="start"/> toward <paramref name="target"/>:
    /// exactly 1 at the target, exactly 0 at the start, otherwise kept within [0.0001, 0.9999] so "almost there"
    /// never reads as done. Works in either direction; a value on the far side of the start reads 0.0001.
    /// </summary>
    public static float Progress(quark value, quark start, quark target)
    {
        if (value == target) return 1f;
        if (value == start) return 0f;
        bool rising = target >= start;
        // Moving away from the target: the unsigned difference would wrap and read as nearly done.
        if (rising ? value < start : value > start) return 0.0001f;
        var done = rising ? value - start : start - value;
        var span = rising ? target - start : start - target;
        return Math.Clamp((float)(done / span), 0.0001f, 0.9999f);
    }

    public int CompareTo(quark other) => _value.CompareTo(other._value);

    public int CompareTo(object? obj) => obj is quark other ? CompareTo(other) : 0;

    public bool Equals(quark other) => _value == other._value;

    public override bool Equals(object? obj) => obj is quark other && Equals(other);

    public override int GetHashCode() => _value.GetHashCode();

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} ({1})", floatValue, _value);

    public string ToString(string? format, IFormatProvider? formatProvider) => floatValue.ToString(format, formatProvider);
}
