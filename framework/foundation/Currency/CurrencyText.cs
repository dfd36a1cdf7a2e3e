using System.Globalization;

namespace Kestrune.Common.Economy;

/// <summary>
/// The short text of an amount (1.2 K, 12.3 M, 123 B, 4.5 AA): five significant digits, cut to three and a
/// magnitude suffix. The suffixes are built once; formatting writes into a stack buffer and allocates only its text.
/// </summary>
internal static class CurrencyText
{
    const int NUM_CHAR_SWITCH = 4;

    static readonly string[] _realSymbols = ["", "K", "M", "B", "T"];
    static readonly string[] _characters = BuildCharacters();

    // Every suffix a finite double can reach (and a few past it), built once so formatting only looks one up.
    static readonly string[] s_suffixes = BuildSuffixes();

    static readonly double[] s_powers = BuildAllPowers();

    // 2^53: below it every whole double is an exact 64-bit integer.
    const double MaxExactWhole = 9007199254740992d;

    /// <summary>
    /// The magnitude suffix of a power of ten: "", K, M, B, T, then two letters (AA, AB, AC, AD, BB, ...).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative magnitude, or one past the last two-letter suffix.</exception>
    public static string GetExponentSymbol(int exponent)
    {
        int n = exponent / 3;
        if ((uint)n >= (uint)s_suffixes.Length)
            throw new ArgumentOutOfRangeException(nameof(exponent), exponent, $"No magnitude suffix for 10^{exponent}.");
        return s_suffixes[n];
    }

    /// <summary>The most characters <see cref="TryWriteShort"/> writes.</summary>
    public const int MaxShortLength = NumberPattern.MaxWritten + 8;

    /// <summary>
    /// The short text of <paramref name="value"/> with a numeric picture pattern, in the current culture. NaN reads
    /// "NaN", the infinities "Inf" and "-Inf", zero "0" whatever the pattern.
    /// </summary>
    public static string ToShortString(double value, string format)
    {
        if (Literal(value) is { } literal) return literal;
        var form = ShortForm.Of(value, format);
        Span<char> buffer = stackalloc char[MaxShortLength];
        if (form.TryWrite(buffer, out int written)) return new string(buffer[..written]);
        // The runtime's formatting, for patterns and numbers the fast writer does not take.
        if (form.belowThousand) return value.ToString(format, form.numbers);
        return string.Concat(form.mantissa.ToString(format, form.numbers), " ", form.suffix);
    }

    /// <summary>
    /// Writes what <see cref="ToShortString"/> gives into <paramref name="destination"/> (at least
    /// <see cref="MaxShortLength"/> long) without making a string; false, writing nothing, when the text needs the
    /// runtime's formatting (a pattern richer than digits and literals, or a fraction below 1000).
    /// </summary>
    public static bool TryWriteShort(double value, string format, Span<char> destination, out int written)
    {
        if (destination.Length < MaxShortLength) throw new ArgumentException($"The short text needs room for {MaxShortLength} characters.", nameof(destination));
        if (Literal(value) is { } literal)
        {
            literal.AsSpan().CopyTo(destination);
            written = literal.Length;
            return true;
        }
        return ShortForm.Of(value, format).TryWrite(destination, out written);
    }

    static string? Literal(double value)
    {
        if (double.IsNaN(value)) return "NaN";
        if (double.IsInfinity(value)) return value > 0 ? "Inf" : "-Inf";
        // Zero is the plain 0 whatever the pattern (so the signed form has no sign for it).
        return value == 0 ? "0" : null;
    }

    /// <summary>
    /// A finite, non-zero amount taken apart for its short text: below 1000 the amount as it is; from 1000 on a
    /// mantissa of three digits before or one after the point, and a magnitude suffix.
    /// </summary>
    readonly struct ShortForm
    {
        public readonly double value;
        public readonly NumberPattern pattern;
        public readonly NumberFormatInfo numbers;
        public readonly bool belowThousand;
        public readonly float mantissa;
        public readonly string suffix;

        ShortForm(double value, NumberPattern pattern, NumberFormatInfo numbers, bool belowThousand, float mantissa, string suffix)
        {
            this.value = value;
            this.pattern = pattern;
            this.numbers = numbers;
            this.belowThousand = belowThousand;
            this.mantissa = mantissa;
            this.suffix = suffix;
        }

        public static ShortForm Of(double value, string format)
        {
            var numbers = NumberFormatInfo.CurrentInfo;
            var pattern = NumberPattern.Of(format);
            ScientificDigits(value, out long digits, out int leading);
            // amount = m × 10^e with 100 <= |m| < 1000 after rounding to five significant digits.
            int e = leading - 2;
            if (e < 1) return new ShortForm(value, pattern, numbers, belowThousand: true, 0f, "");

            float m = digits / 100f;
            if (value < 0) m = -m;
            // A positive mantissa shows whole digits; a negative one keeps its decimals.
            if (m >= 100f) m = MathF.Truncate(m);
            int r = e % 3;
            if (r != 0)
            {
                int k = 3 - r;
                m = MathF.Truncate(m / (float)s_powers[k] * 10f) / 10f;
                e += k;
            }
            return new ShortForm(value, pattern, numbers, belowThousand: false, m, GetExponentSymbol(e));
        }

        /// <summary>Writes the text with the fast writer; false when it needs the runtime's formatting.</summary>
        public bool TryWrite(Span<char> destination, out int written)
        {
            written = 0;
            if (!pattern.isSimple) return false;
            if (belowThousand)
            {
                if (value != Math.Floor(value)) return false;
                written = pattern.WriteWhole(value, destination, numbers);
                return true;
            }
            if (!NumberPattern.FitsSingle(mantissa)) return false;
            int at = pattern.WriteSingle(mantissa, destination, numbers);
            destination[at++] = ' ';
            suffix.AsSpan().CopyTo(destination[at..]);
            written = at + suffix.Length;
            return true;
        }
    }

    /// <summary>
    /// |value| rounded to five significant digits, half away from zero: <paramref name="digits"/> in 10000..99999
    /// and the power of ten of its leading digit. The rounding works on the decimal the amount prints as, so a
    /// large amount that reads 9.99995E+45 rounds up like the number it shows.
    /// </summary>
    static void ScientificDigits(double value, out long digits, out int leading)
    {
        double magnitude = Math.Abs(value);
        if (magnitude < MaxExactWhole && magnitude == Math.Floor(magnitude))
        {
            // Whole amounts below 2^53, the usual case: exact in 64-bit integers, and the same digits they print.
            long n = (long)magnitude;
            int count = CountDigits(n);
            leading = count - 1;
            if (count <= 5)
            {
                digits = n * (long)s_powers[5 - count];
                return;
            }
            long divisor = (long)s_powers[count - 5];
            digits = n / divisor;
            if (n % divisor * 2 >= divisor) digits++;
        }
        else if (!TryScaledDigits(magnitude, out digits, out leading))
        {
            Span<char> text = stackalloc char[32];
            magnitude.TryFormat(text, out int written, default, CultureInfo.InvariantCulture);
            ParseShortest(text[..written], out digits, out leading);
        }
        if (digits == 100_000)
        {
            digits = 10_000;
            leading++;
        }
    }

    /// <summary>
    /// The fast way for large amounts: scale to six digits in floating point. The scaling is off by a few units in
    /// the last place, which only matters when the sixth digit is a near tie; those go the exact way.
    /// </summary>
    static bool TryScaledDigits(double magnitude, out long digits, out int leading)
    {
        digits = 0;
        leading = (int)Math.Floor(Math.Log10(magnitude));
        if (leading < 0 || leading >= s_powers.Length) return false;
        double scaled = ScaleToSixDigits(magnitude, leading);
        // The logarithm can miss by one next to a power of ten.
        if (scaled >= 1e6) scaled = ScaleToSixDigits(magnitude, ++leading);
        else if (scaled < 1e5) scaled = ScaleToSixDigits(magnitude, --leading);
        if (leading < 0 || leading >= s_powers.Length) return false;
        double tenth = scaled / 10;
        double whole = Math.Floor(tenth);
        double fraction = tenth - whole;
        if (Math.Abs(fraction - 0.5) < 1e-7) return false;
        digits = (long)whole + (fraction > 0.5 ? 1 : 0);
        return true;
    }

    static double ScaleToSixDigits(double magnitude, int leading) =>
        leading >= 5 ? magnitude / s_powers[leading - 5] : magnitude * s_powers[5 - leading];

    static double[] BuildAllPowers()
    {
        // Parsed, so each power is the double nearest the true one, far past the exact 10^22.
        var powers = new double[309];
        for (int i = 0; i < powers.Length; i++) powers[i] = double.Parse("1e" + i, CultureInfo.InvariantCulture);
        return powers;
    }

    /// <summary>Five significant digits (rounded on the sixth) and the leading power of ten of a round-trip number text.</summary>
    static void ParseShortest(ReadOnlySpan<char> text, out long digits, out int leading)
    {
        digits = 0;
        int taken = 0, integerDigits = 0, zerosAfterPoint = 0, exponent = 0;
        bool point = false, started = false, roundUp = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '.')
            {
                point = true;
                continue;
            }
            if (c is 'E' or 'e')
            {
                exponent = int.Parse(text[(i + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                break;
            }
            int digit = c - '0';
            if (!started && digit == 0)
            {
                if (point) zerosAfterPoint++;
                continue;
            }
            started = true;
            if (!point) integerDigits++;
            if (taken < 5) digits = digits * 10 + digit;
            else if (taken == 5) roundUp = digit >= 5;
            taken++;
        }
        for (; taken < 5; taken++) digits *= 10;
        if (roundUp) digits++;
        leading = (integerDigits > 0 ? integerDigits - 1 : -(zerosAfterPoint + 1)) + exponent;
    }

    static int CountDigits(long value)
    {
        int count = 1;
        while (value >= 10)
        {
            value /= 10;
            count++;
        }
        return count;
    }

    static string[] BuildCharacters()
    {
        var letters = new string[26];
        for (int i = 0; i < letters.Length; i++) letters[i] = ((char)('A' + i)).ToString();
        return letters;
    }

    static string[] BuildSuffixes()
    {
        // First letters run out after Z: 5 one-word suffixes and 26 × 4 two-letter ones.
        var suffixes = new string[_realSymbols.Length + _characters.Length * NUM_CHAR_SWITCH];
        for (int n = 0; n < suffixes.Length; n++)
        {
            if (n < _realSymbols.Length)
            {
                suffixes[n] = _realSymbols[n];
                continue;
            }
            int q = n - _realSymbols.Length;
            int first = q / NUM_CHAR_SWITCH;
            int second = (first + q % NUM_CHAR_SWITCH) % _characters.Length;
            suffixes[n] = _characters[first] + _characters[second];
        }
        return suffixes;
    }
}
