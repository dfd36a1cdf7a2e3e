using System.Globalization;

namespace Platform.Serialization;

/// <summary>
/// The numbers a field may take: finite, at or above (or strictly above) a lower bound and at or below an upper
/// bound. NaN and the infinities are never inside a range.
/// </summary>
public readonly record struct ValueRange(double min, double max, bool minExclusive = false)
{
    /// <summary>Above 0: rates, speeds, capacities, multipliers.</summary>
    public static readonly ValueRange positive = new(0, double.MaxValue, minExclusive: true);

    /// <summary>0 or more: costs that may be free, times that may be instant.</summary>
    public static readonly ValueRange nonNegative = new(0, double.MaxValue);

    public bool Contains(double value) =>
        double.IsFinite(value) && (minExclusive ? value > min : value >= min) && value <= max;

    /// <summary>The sign this range asks for, as its own range: 0 or more when the range allows nothing below 0, else none.</summary>
    public ValueRange? sign => min >= 0 ? nonNegative : null;

    /// <summary>Why <paramref name="value"/> is refused, or null when it is inside the range.</summary>
    public string? RefusalOf(double value) =>
        Contains(value) ? null : $"{Format(value)} is out of range: {this}";

    public override string ToString()
    {
        if (max == double.MaxValue) return minExclusive ? $"the value must be above {Format(min)}" : $"the value must be {Format(min)} or more";
        return minExclusive
            ? $"the value must be above {Format(min)} and at most {Format(max)}"
            : $"the value must be within {Format(min)} to {Format(max)}";
    }

    static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);
}
