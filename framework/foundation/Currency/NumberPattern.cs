using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;

namespace Kestrune.Common.Economy;

/// <summary>
/// A numeric picture pattern ("##0.#", "+##0.##;-##0.##;0"), parsed once and cached, with a fast writer for the
/// shapes the short currency text uses: up to three sections of literal text around one run of '#'/'0' digits with
/// an optional '.'. Anything richer (grouping, percent, exponents, quotes) goes to the runtime's own formatting.
/// </summary>
internal sealed class NumberPattern
{
    const int MaxPatterns = 256;
    const int MaxLength = 32;

    /// <summary>The most characters <see cref="WriteWhole"/> and <see cref="WriteSingle"/> write, signs and separators included.</summary>
    public const int MaxWritten = MaxLength + 48;
    // Characters the runtime gives a meaning; a literal holding one is left to it.
    static readonly SearchValues<char> s_special = SearchValues.Create("0#.,%‰Ee\\'\";");

    static readonly ConcurrentDictionary<string, NumberPattern> s_cache = new(StringComparer.Ordinal);
    static readonly long[] s_pow10 = BuildPowers();

    readonly Section[]? _sections;

    NumberPattern(string text)
    {
        this.text = text;
        _sections = Parse(text);
    }

    public string text { get; }

    /// <summary>False when the pattern needs the runtime's formatting.</summary>
    public bool isSimple => _sections is not null;

    public static NumberPattern Of(string text)
    {
        if (s_cache.TryGetValue(text, out var pattern)) return pattern;
        pattern = new NumberPattern(text);
        // Patterns come from code, so the set is small; the cap only guards against a caller building them on the fly.
        if (s_cache.Count < MaxPatterns) s_cache.TryAdd(text, pattern);
        return pattern;
    }

    /// <summary>Writes a whole number (|value| below 10^15) with the pattern.</summary>
    public int WriteWhole(double value, Span<char> destination, NumberFormatInfo format)
    {
        double magnitude = Math.Abs(value);
        return Write((long)magnitude, 0, value < 0, destination, format);
    }

    /// <summary>
    /// Writes a single-precision number of magnitude 1 to 10^6 with the pattern, from its first seven significant
    /// digits as the runtime does for single precision.
    /// </summary>
    public int WriteSingle(float value, Span<char> destination, NumberFormatInfo format)
    {
        double magnitude = Math.Abs((double)value);
        int integerDigits = CountDigits((long)magnitude);
        int decimals = 7 - integerDigits;
        // A float times a power of ten up to 10^6 is exact in double precision, so this rounding sees the true value.
        long scaled = (long)Math.Round(magnitude * s_pow10[decimals], MidpointRounding.AwayFromZero);
        return Write(scaled, decimals, value < 0, destination, format);
    }

    /// <summary>True for the magnitudes <see cref="WriteSingle"/> takes.</summary>
    public static bool FitsSingle(float value)
    {
        float magnitude = Math.Abs(value);
        return magnitude >= 1f && magnitude < 1_000_000f;
    }

    int Write(long scaled, int decimals, bool negative, Span<char> destination, NumberFormatInfo format)
    {
        var sections = _sections!;
        var section = sections[0];
        if (negative && sections.Length > 1) section = sections[1];

        // Round once to the decimals the section keeps, half away from zero, as the runtime does on its digits.
        if (decimals > section.maxDecimals)
        {
            long divisor = s_pow10[decimals - section.maxDecimals];
            long remainder = scaled % divisor;
            scaled /= divisor;
            if (remainder * 2 >= divisor) scaled++;
            decimals = section.maxDecimals;
        }
        while (decimals < section.minDecimals)
        {
            scaled *= 10;
            decimals++;
        }
        if (scaled == 0 && sections.Length > 2) section = sections[2];

        long unit = s_pow10[decimals];
        long integer = scaled / unit;
        long fraction = scaled % unit;
        while (decimals > section.minDecimals && fraction % 10 == 0)
        {
            fraction /= 10;
            decimals--;
        }

        int at = 0;
        // One section carries no sign of its own, so negatives get the culture's.
        if (negative && sections.Length == 1) at = Append(format.NegativeSign, destination, at);
        at = Append(section.prefix, destination, at);
        int integerDigits = integer == 0 ? 0 : CountDigits(integer);
        for (int i = integerDigits; i < section.minIntegerDigits; i++) destination[at++] = '0';
        at = AppendDigits(integer, integerDigits, destination, at);
        if (decimals > 0)
        {
            at = Append(format.NumberDecimalSeparator, destination, at);
            at = AppendDigits(fraction, decimals, destination, at);
        }
        return Append(section.suffix, destination, at);
    }

    static int Append(string text, Span<char> destination, int at)
    {
        text.AsSpan().CopyTo(destination[at..]);
        return at + text.Length;
    }

    static int AppendDigits(long value, int count, Span<char> destination, int at)
    {
        for (int i = at + count - 1; i >= at; i--)
        {
            destination[i] = (char)('0' + value % 10);
            value /= 10;
        }
        return at + count;
    }

    static int CountDigits(long value)
    {
        int digits = 1;
        while (value >= 10)
        {
            value /= 10;
            digits++;
        }
        return digits;
    }

    static long[] BuildPowers()
    {
        var powers = new long[19];
        powers[0] = 1;
        for (int i = 1; i < powers.Length; i++) powers[i] = powers[i - 1] * 10;
        return powers;
    }

    static Section[]? Parse(string text)
    {
        // Long literals would overflow the writer's stack buffer; the runtime handles those.
        if (text.Length > MaxLength) return null;
        var parts = text.Split(';');
        if (parts.Length > 3) return null;
        var sections = new Section[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (ParseSection(parts[i]) is not { } section) return null;
            sections[i] = section;
        }
        return sections;
    }

    /// <summary>Literal text, one run of digit placeholders with an optional point, literal text.</summary>
    static Section? ParseSection(string text)
    {
        int start = 0;
        while (start < text.Length && text[start] is not ('#' or '0' or '.')) start++;
        int end = start;
        while (end < text.Length && text[end] is '#' or '0' or '.') end++;
        var number = text.AsSpan(start, end - start);
        var prefix = text[..start];
        var suffix = text[end..];
        if (number.IsEmpty || prefix.AsSpan().ContainsAny(s_special) || suffix.AsSpan().ContainsAny(s_special)) return null;

        int point = number.IndexOf('.');
        if (point >= 0 && number[(point + 1)..].Contains('.')) return null;
        var integerPart = point >= 0 ? number[..point] : number;
        var decimalPart = point >= 0 ? number[(point + 1)..] : [];
        if (integerPart.IsEmpty || decimalPart.Length > 15) return null;
        int firstZero = integerPart.IndexOf('0');
        return new Section(
            prefix,
            suffix,
            firstZero < 0 ? 0 : integerPart.Length - firstZero,
            decimalPart.LastIndexOf('0') + 1,
            decimalPart.Length);
    }

    sealed record Section(string prefix, string suffix, int minIntegerDigits, int minDecimals, int maxDecimals);
}
