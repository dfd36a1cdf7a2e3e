using System.Globalization;
using Platform.Localization;

namespace Kestrune.Common;

/// <summary>
/// The fixed display formats: signed numbers, percents, rates per minute, durations, amount lists, minute
/// rounding and URL escaping. Everything is written in the device's culture.
/// </summary>
public static partial class FormatUtils
{
    public const string FormatSigned = "+0;-0;0";
    public const string FormatPercent = "{0:P0}";
    public const string FormatSignedPercent = "{0:+0%;-0%;0%}";
    public const string FormatPerMinute = "{0:N2}/min";
    public const string FormatPerMinuteSigned = "{0:+0.00;-0.00;0.00}/min";
    public const string FormatPerMinuteCurrency = "{0}/min";

    public const string TIME_SPAN_FORMAT = "h'h 'm'm 's's'";
    public const string TIME_SPAN_FORMAT_HOURS = "h'h 'm'm'";
    public const string TIME_SPAN_FORMAT_MIN = "m'm 's's'";
    public const string TIME_SPAN_FORMAT_SEC = "s's'";

    /// <summary>The time icon, tinted with the text colour, and one space: put in front of a duration.</summary>
    public const string TimeSpritePrefix = "<sprite name=\"Time\" tint> ";

    static CultureInfo culture => LocalizationService.culture;

    /// <summary>A whole number with its sign: +3, -3, and 0 for anything that rounds to zero.</summary>
    public static string ToSignedString(double value) => value.ToString(FormatSigned, culture);

    /// <summary>A whole percent in the culture's pattern: 0.25 gives 25%.</summary>
    public static string ToPercent(double value) => string.Format(culture, FormatPercent, value);

    /// <summary>A whole percent with its sign: 0.25 gives +25%, -0.1 gives -10%, 0 gives 0%.</summary>
    public static string ToSignedPercent(double value) => string.Format(culture, FormatSignedPercent, value);

    /// <summary>A rate per second shown per minute, inserted as {0} of <paramref name="format"/>.</summary>
    public static string ToPerMinuteString(double value, string format = FormatPerMinute) =>
        string.Format(culture, format, value * 60);

    /// <summary>The period of a rate given per second; a rate of 0 is misuse (the duration overflows).</summary>
    public static string ToSeconds(double value) => FormatShort(TimeSpan.FromSeconds(1 / value));

    /// <summary>Hours, minutes and seconds; from one day on the hours run past 23 (1 day 2 h 3 min 4 s gives 26h 3m 4s).</summary>
    public static string Format(TimeSpan duration)
    {
        if (duration.TotalDays < 1) return duration.ToString(TIME_SPAN_FORMAT, culture);
        return string.Format(culture, "{0}h {1}", (long)duration.TotalHours, duration.ToString(TIME_SPAN_FORMAT_MIN, culture));
    }

    /// <summary>
    /// The two largest units: the long form from one day, then hours and minutes, minutes and seconds, or seconds.
    /// A negative duration takes the seconds form, unsigned.
    /// </summary>
    public static string FormatShort(TimeSpan duration)
    {
        if (duration.TotalDays >= 1) return Format(duration);
        if (duration.TotalHours >= 1) return duration.ToString(TIME_SPAN_FORMAT_HOURS, culture);
        if (duration.TotalMinutes >= 1) return duration.ToString(TIME_SPAN_FORMAT_MIN, culture);
        return duration.ToString(TIME_SPAN_FORMAT_SEC, culture);
    }

    /// <summary><see cref="FormatShort(TimeSpan)"/> of a number of seconds.</summary>
    public static string FormatShort(double seconds) => FormatShort(TimeSpan.FromSeconds(seconds));

    public static string FormatSprite(TimeSpan duration) => TimeSpritePrefix + Format(duration);

    public static string FormatShortSprite(TimeSpan duration) => TimeSpritePrefix + FormatShort(duration);

    public static string GetSeparator(SEPARATOR separator) => separator switch
    {
        SEPARATOR.None => "",
        SEPARATOR.Space => " ",
        SEPARATOR.Space05em => "<space=0.5em>",
        SEPARATOR.Space1em => "<space=1em>",
        SEPARATOR.NewLine => "<br>",
        _ => " ",
    };

    /// <summary>Whole minutes, divided in single precision and rounded half to even: 90 s and 150 s both give 2.</summary>
    public static int SecondsToMinutes(long seconds)
    {
        float minutes = (float)seconds / 60f;
        return (int)MathF.Round(minutes, MidpointRounding.ToEven);
    }

    /// <summary>The seconds rounded to whole minutes, in seconds.</summary>
    public static long RoundToMinutes(long seconds) => SecondsToMinutes(seconds) * 60L;

    /// <summary>
    /// Percent-encodes UTF-8 bytes for a URL; letters, digits and "-_.~" stay. A space becomes "%20" and a plus
    /// sign "%2B", so mail clients never read a "+" as a blank.
    /// </summary>
    public static string EscapeURL(string url) => Uri.EscapeDataString(url);
}
