using System.Globalization;
using System.Text.Json.Serialization;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

// The economy's amount type keeps the lower-case name the whole game's code and data use.
#pragma warning disable CS8981

/// <summary>
/// A whole-numbered amount of one <see cref="CurrencyType"/>. Every way of making one cuts the value toward zero
/// (2.9 becomes 2, -2.9 becomes -2); NaN and the infinities pass unchanged. A pair of a double and a reference,
/// copied by value: arithmetic and comparisons allocate nothing.
/// </summary>
/// <remarks>
/// <see cref="Equals(currency)"/>, <see cref="CompareTo(currency)"/> and the hash look at the amount only, so 5 gold
/// and 5 wood are equal to a dictionary: never key a collection by <c>currency</c>. <c>==</c> also wants the same type.
/// </remarks>
[Serializable]
public struct currency : IEquatable<currency>, IComparable<currency>, IComparable, IFormattable, IConvertible
{
    public const string FORMAT = "##0.#";
    public const string FORMAT_DECIMAL = "##0.00";
    public const string FORMAT_SIGNED = "+##0.##;-##0.##;0";
    public const string FORMAT_SIGNED_DECIMAL = "+##0.00;-##0.00;0.00";

    // Not readonly, only because the content reader and the save file fill them through their field plans; code
    // never writes them after construction. Those readers cut the number as the constructor does.
    [Serialized, CarriesRange, WholeNumber] double _value;

    [Serialized, JsonConverter(typeof(IdentifiableConverter))]
    CurrencyType? _type;

    public currency(double value, CurrencyType? type)
    {
        _value = Math.Truncate(value);
        _type = type;
    }

    public currency(double value) : this(value, null) { }

    /// <summary>What the amount counts; none for an amount made from a bare number.</summary>
    public CurrencyType? type => _type;

    public static currency OfValue(double value, CurrencyType? type) => new(value, type);

    /// <summary>The same amount under another type.</summary>
    public currency OfType(CurrencyType? type) => new(_value, type);

    public static implicit operator currency(float value) => new(value);
    public static implicit operator currency(double value) => new(value);
    public static implicit operator currency(int value) => new(value);
    public static implicit operator currency(long value) => new(value);
    public static implicit operator double(currency amount) => amount._value;

    /// <summary>Throws unless both amounts count the same type (two untyped amounts do).</summary>
    /// <exception cref="InvalidOperationException">The types differ; the message names both.</exception>
    public static void CheckTypes(currency a, currency b)
    {
        if (!ReferenceEquals(a._type, b._type)) ThrowDifferentTypes(a._type, b._type);
    }

    static void ThrowDifferentTypes(CurrencyType? a, CurrencyType? b) =>
        throw new InvalidOperationException($"Currencies of different types: {a?.ToString() ?? ""} and {b?.ToString() ?? ""}!");

    public static currency operator +(currency a, currency b)
    {
        CheckTypes(a, b);
        return new(a._value + b._value, a._type);
    }

    public static currency operator -(currency a, currency b)
    {
        CheckTypes(a, b);
        return new(a._value - b._value, a._type);
    }

    public static currency operator *(currency a, currency b)
    {
        CheckTypes(a, b);
        return new(a._value * b._value, a._type);
    }

    public static currency operator /(currency a, currency b)
    {
        CheckTypes(a, b);
        return new(a._value / b._value, a._type);
    }

    /// <summary>a + (b - a) × factor, the factor clamped to 0..1, under a's type.</summary>
    public static currency Lerp(currency a, currency b, float factor)
    {
        CheckTypes(a, b);
        return new(a._value + (b._value - a._value) * Math.Clamp(factor, 0f, 1f), a._type);
    }

    // Plain numbers: no type check, the result keeps the amount's type.
    public static currency operator +(currency a, int n) => new(a._value + n, a._type);
    public static currency operator +(int n, currency a) => new(n + a._value, a._type);
    public static currency operator -(currency a, int n) => new(a._value - n, a._type);
    public static currency operator *(currency a, int n) => new(a._value * n, a._type);
    public static currency operator *(int n, currency a) => new(n * a._value, a._type);
    public static currency operator /(currency a, int n) => new(a._value / n, a._type);
    public static currency operator %(currency a, int n) => new(a._value % n, a._type);

    // Without these a 64-bit count would pick the float overloads and lose its low digits.
    public static currency operator +(currency a, long n) => new(a._value + n, a._type);
    public static currency operator +(long n, currency a) => new(n + a._value, a._type);
    public static currency operator -(currency a, long n) => new(a._value - n, a._type);
    public static currency operator *(currency a, long n) => new(a._value * n, a._type);
    public static currency operator *(long n, currency a) => new(n * a._value, a._type);
    public static currency operator /(currency a, long n) => new(a._value / n, a._type);
    public static currency operator %(currency a, long n) => new(a._value % n, a._type);

    public static currency operator +(currency a, float f) => new(a._value + (double)f, a._type);
    public static currency operator +(float f, currency a) => new((double)f + a._value, a._type);
    public static currency operator -(currency a, float f) => new(a._value - (double)f, a._type);
    public static currency operator *(currency a, float f) => new(a._value * (double)f, a._type);
    public static currency operator *(float f, currency a) => new((double)f * a._value, a._type);
    public static currency operator /(currency a, float f) => new(a._value / (double)f, a._type);
    public static currency operator %(currency a, float f) => new(a._value % (double)f, a._type);

    public static currency operator +(currency a, double d) => new(a._value + d, a._type);
    public static currency operator +(double d, currency a) => new(d + a._value, a._type);
    public static currency operator -(currency a, double d) => new(a._value - d, a._type);
    public static currency operator *(currency a, double d) => new(a._value * d, a._type);
    public static currency operator *(double d, currency a) => new(d * a._value, a._type);
    public static currency operator /(currency a, double d) => new(a._value / d, a._type);
    public static currency operator %(currency a, double d) => new(a._value % d, a._type);

    public static currency operator -(currency a) => new(-a._value, a._type);
    public static currency operator ++(currency a) => new(a._value + 1, a._type);
    public static currency operator --(currency a) => new(a._value - 1, a._type);

    // Order looks at the amounts only.
    public static bool operator <(currency a, currency b) => a._value < b._value;
    public static bool operator >(currency a, currency b) => a._value > b._value;
    public static bool operator <=(currency a, currency b) => a._value <= b._value;
    public static bool operator >=(currency a, currency b) => a._value >= b._value;

    /// <summary>Equal amounts (NaN equals NaN) of the same type asset; two untyped amounts share a type.</summary>
    public static bool operator ==(currency a, currency b) => a._value.Equals(b._value) && ReferenceEquals(a._type, b._type);
    public static bool operator !=(currency a, currency b) => !(a == b);

    public static bool operator ==(currency a, int n) => a._value == n;
    public static bool operator !=(currency a, int n) => a._value != n;
    public static bool operator ==(int n, currency a) => n == a._value;
    public static bool operator !=(int n, currency a) => n != a._value;
    public static bool operator <(currency a, int n) => a._value < n;
    public static bool operator >(currency a, int n) => a._value > n;
    public static bool operator <=(currency a, int n) => a._value <= n;
    public static bool operator >=(currency a, int n) => a._value >= n;
    public static bool operator <(int n, currency a) => n < a._value;
    public static bool operator >(int n, currency a) => n > a._value;
    public static bool operator <=(int n, currency a) => n <= a._value;
    public static bool operator >=(int n, currency a) => n >= a._value;

    // As with arithmetic, a 64-bit count would otherwise be compared through a float.
    public static bool operator ==(currency a, long n) => a._value == n;
    public static bool operator !=(currency a, long n) => a._value != n;
    public static bool operator ==(long n, currency a) => n == a._value;
    public static bool operator !=(long n, currency a) => n != a._value;

    public static bool operator ==(currency a, float f) => a._value == f;
    public static bool operator !=(currency a, float f) => a._value != f;
    public static bool operator ==(float f, currency a) => f == a._value;
    public static bool operator !=(float f, currency a) => f != a._value;
    public static bool operator ==(currency a, double d) => a._value == d;
    public static bool operator !=(currency a, double d) => a._value != d;
    public static bool operator ==(double d, currency a) => d == a._value;
    public static bool operator !=(double d, currency a) => d != a._value;

    /// <summary>The amounts only, never the types; NaN equals NaN.</summary>
    public bool Equals(currency other) => _value.Equals(other._value);

    public override bool Equals(object? obj) => obj is currency other && Equals(other);

    public override int GetHashCode() => _value.GetHashCode();

    /// <summary>The amounts only, in the double total order: NaN first and equal to NaN.</summary>
    public int CompareTo(currency other) => _value.CompareTo(other._value);

    int IComparable.CompareTo(object? obj) => obj switch
    {
        null => 1,
        currency other => CompareTo(other),
        _ => throw new ArgumentException("Object must be a currency.", nameof(obj)),
    };

    /// <summary>fraction / total as a ratio clamped to 0..1; types unchecked. 0 / 0 (and NaN) gives 1, as a full bar.</summary>
    public static float GetProgress(currency fraction, currency total)
    {
        float ratio = (float)(fraction._value / total._value);
        return float.IsNaN(ratio) ? 1f : Math.Clamp(ratio, 0f, 1f);
    }

    /// <summary>The largest of <paramref name="v"/> and <paramref name="values"/>; on ties the earlier one stays, type and all.</summary>
    public static currency Max(currency v, params currency[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var pick = v;
        foreach (var value in values)
            if (value._value > pick._value) pick = value;
        return pick;
    }

    /// <summary>The smallest of <paramref name="v"/> and <paramref name="values"/>; on ties the earlier one stays, type and all.</summary>
    public static currency Min(currency v, params currency[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var pick = v;
        foreach (var value in values)
            if (value._value < pick._value) pick = value;
        return pick;
    }

    /// <summary>The amount when it is 0 or more, else 0 of the same type.</summary>
    public static currency Positive(currency amount) => amount._value >= 0 ? amount : new(0, amount._type);

    /// <summary>The short text, pattern <see cref="FORMAT"/>: 1.2 K, 12.3 M, 123 B, 4.5 AA.</summary>
    public override string ToString() => ToString(FORMAT, null);

    /// <summary>The short text with <paramref name="format"/> (<see cref="FORMAT"/> when none), in the current culture; the provider is ignored.</summary>
    public string ToString(string? format, IFormatProvider? provider) =>
        CurrencyText.ToShortString(_value, string.IsNullOrEmpty(format) ? FORMAT : format);

    /// <summary>The most characters <see cref="TryWriteShort"/> writes.</summary>
    public const int MaxShortLength = CurrencyText.MaxShortLength;

    /// <summary>
    /// Writes what <see cref="ToString(string?, IFormatProvider?)"/> gives into <paramref name="destination"/> (at
    /// least <see cref="MaxShortLength"/> long) without making a string, so a label can tell whether its text
    /// changed before it makes one; false, with nothing written, for a pattern only the runtime's formatting takes.
    /// </summary>
    public bool TryWriteShort(Span<char> destination, out int written, string? format = FORMAT) =>
        CurrencyText.TryWriteShort(_value, string.IsNullOrEmpty(format) ? FORMAT : format, destination, out written);

    /// <summary>The short text with <see cref="FORMAT_SIGNED"/>: +7, -1.2 K, and a plain 0.</summary>
    public string ToSignedString() => ToString(FORMAT_SIGNED, null);

    /// <summary>The short text, a blank and the type's name.</summary>
    public string ToNameString() => ToString() + " " + (_type?.currencyName ?? "");

    /// <summary>The type's icon as a rich-text sprite tag in front of the short text.</summary>
    public string ToSpriteString(string? format = FORMAT) =>
        string.Format(CultureInfo.InvariantCulture, "<sprite name={0}>{1}", _type?.iconName ?? "", ToString(format, null));

    /// <summary>
    /// The magnitude suffix of a power of ten: "", K, M, B, T, then two letters (AA, AB, AC, AD, BB, ...).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative magnitude, or one past the last two-letter suffix.</exception>
    public static string GetExponentSymbol(int exponent) => CurrencyText.GetExponentSymbol(exponent);

    // The standard conversions treat an amount as the double it holds, so Util.Cast and Convert read a currency
    // as its amount; only the text is the short form.
    IConvertible amount => _value;

    public TypeCode GetTypeCode() => TypeCode.Double;

    bool IConvertible.ToBoolean(IFormatProvider? provider) => amount.ToBoolean(provider);
    char IConvertible.ToChar(IFormatProvider? provider) => amount.ToChar(provider);
    sbyte IConvertible.ToSByte(IFormatProvider? provider) => amount.ToSByte(provider);
    byte IConvertible.ToByte(IFormatProvider? provider) => amount.ToByte(provider);
    short IConvertible.ToInt16(IFormatProvider? provider) => amount.ToInt16(provider);
    ushort IConvertible.ToUInt16(IFormatProvider? provider) => amount.ToUInt16(provider);
    int IConvertible.ToInt32(IFormatProvider? provider) => amount.ToInt32(provider);
    uint IConvertible.ToUInt32(IFormatProvider? provider) => amount.ToUInt32(provider);
    long IConvertible.ToInt64(IFormatProvider? provider) => amount.ToInt64(provider);
    ulong IConvertible.ToUInt64(IFormatProvider? provider) => amount.ToUInt64(provider);
    float IConvertible.ToSingle(IFormatProvider? provider) => amount.ToSingle(provider);
    double IConvertible.ToDouble(IFormatProvider? provider) => _value;
    decimal IConvertible.ToDecimal(IFormatProvider? provider) => amount.ToDecimal(provider);
    DateTime IConvertible.ToDateTime(IFormatProvider? provider) => amount.ToDateTime(provider);
    string IConvertible.ToString(IFormatProvider? provider) => ToString();
    object IConvertible.ToType(Type conversionType, IFormatProvider? provider) =>
        conversionType == typeof(currency) ? this : amount.ToType(conversionType, provider);
}
