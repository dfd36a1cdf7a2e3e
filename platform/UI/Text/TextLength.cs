using System.Globalization;

namespace Platform.UI;

/// <summary>
/// A length given in a tag: "12", "12px", "0.5em", "50%", with a sign; <see cref="relative"/> when the sign was
/// written, which a size tag reads as "that much more or less".
/// </summary>
public readonly record struct TextLength(float value, TextUnit unit, bool relative = false)
{
    /// <summary>Most a length may be, in any unit, so a tag can't push text off into the far distance.</summary>
    public const float Limit = 10_000f;

    /// <summary>The length in label units, given what an em and a hundred percent are where it is used.</summary>
    public float Resolve(float em, float hundredPercent) => unit switch
    {
        TextUnit.Em => value * em,
        TextUnit.Percent => value / 100f * hundredPercent,
        _ => value,
    };

    /// <summary>Reads a tag's length; false for anything else (an empty value, a word, an unknown unit, a huge number).</summary>
    public static bool TryParse(string? text, bool allowPercent, out TextLength length)
    {
        length = default;
        if (string.IsNullOrEmpty(text)) return false;
        var span = text.AsSpan().Trim();
        var unit = TextUnit.Pixels;
        if (span.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            unit = TextUnit.Em;
            span = span[..^2];
        }
        else if (span.EndsWith("px", StringComparison.OrdinalIgnoreCase)) span = span[..^2];
        else if (span.EndsWith("%", StringComparison.Ordinal))
        {
            if (!allowPercent) return false;
            unit = TextUnit.Percent;
            span = span[..^1];
        }
        if (span.Length == 0 || !(char.IsAsciiDigit(span[0]) || span[0] is '+' or '-' or '.')) return false;
        if (!float.TryParse(span, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)) return false;
        if (!float.IsFinite(value) || MathF.Abs(value) > Limit) return false;
        length = new TextLength(value, unit, span[0] is '+' or '-');
        return true;
    }
}
