/*
 * Pins the exact text and rounding of the FormatUtils helpers, from durations, rates and URL
 * escaping to signed numbers, percentages and currency lists. The static using lets the tests call
 * them by bare name. Every test runs in en-US because the separators in the expected texts depend
 * on the current culture. Theories that take a culture open a second CultureScope inside the test,
 * which puts en-US back before the outer scope restores the culture found at the start.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using static Kestrune.Common.FormatUtils;

namespace Kestrune.Framework.Tests.Localization;

public sealed class FormatUtilsTests : IDisposable
{
    readonly CultureScope _culture = new("en-US");

    public void Dispose() => _culture.Dispose();

    /// <summary>
    /// Days are folded into the hours: 93784 s is 26 * 3600 + 3 * 60 + 4, hence 26h 3m 4s.
    /// </summary>
    [Theory]
    [InlineData(0, "0h 0m 0s")]
    [InlineData(42, "0h 0m 42s")]
    [InlineData(42.9, "0h 0m 42s")] // fractions of a second are dropped
    [InlineData(3903, "1h 5m 3s")]
    [InlineData(3599, "0h 59m 59s")]
    [InlineData(86399, "23h 59m 59s")]
    [InlineData(86400, "24h 0m 0s")] // from one day on, total hours
    [InlineData(93784, "26h 3m 4s")]
    [InlineData(3 * 86400 + 59.5, "72h 0m 59s")]
    public void FormatWritesHoursMinutesAndSeconds(double seconds, string expected)
    {
        Assert.Equal(expected, Format(TimeSpan.FromSeconds(seconds)));
    }

    /// <summary>
    /// The size of the duration picks the form: all three units from one day on, hours and minutes
    /// from one hour, minutes and seconds from one minute, else seconds. Smaller units are cut, not
    /// rounded: 7530 s is 2h 5m 30s and shows as 2h 5m. A negative value shows only its seconds
    /// component, so -90 s, which is -1 min -30 s, becomes 30s.
    /// </summary>
    [Theory]
    [InlineData(86400, "24h 0m 0s")]
    [InlineData(93784, "26h 3m 4s")]
    [InlineData(3600, "1h 0m")]
    [InlineData(7530, "2h 5m")]
    [InlineData(3599, "59m 59s")]
    [InlineData(303, "5m 3s")]
    [InlineData(60, "1m 0s")]
    [InlineData(59, "59s")]
    [InlineData(0, "0s")]
    [InlineData(-5, "5s")] // a negative duration takes the seconds form, unsigned
    [InlineData(-90, "30s")]
    [InlineData(-3725, "5s")]
    public void FormatShortWritesTheTwoLargestUnits(double seconds, string expected)
    {
        Assert.Equal(expected, FormatShort(TimeSpan.FromSeconds(seconds)));
        // The overload taking plain seconds must agree with the TimeSpan one on every row.
        Assert.Equal(expected, FormatShort(seconds));
    }

    [Fact]
    public void SpriteFormsPutTheTimeIconInFront()
    {
        var duration = TimeSpan.FromSeconds(303);

        // 303 s is 5 min 3 s; the long form keeps the zero hours and the short form drops them.
        Assert.Equal("<sprite name=\"Time\" tint> 0h 5m 3s", FormatSprite(duration));
        Assert.Equal("<sprite name=\"Time\" tint> 5m 3s", FormatShortSprite(duration));
    }

    /// <summary>
    /// The period is one divided by the rate: 1/150 per second gives 150 s, or 2m 30s, while 4 per
    /// second gives 0.25 s, which is cut to 0s.
    /// </summary>
    [Theory]
    [InlineData(0.5, "2s")]
    [InlineData(1.0 / 150, "2m 30s")]
    [InlineData(4, "0s")]
    public void ToSecondsShowsThePeriodOfARate(double perSecond, string expected)
    {
        Assert.Equal(expected, ToSeconds(perSecond));
    }

    [Fact]
    public void ToSecondsOfAZeroRateOverflows()
    {
        // The period of a zero rate is infinite, which no TimeSpan can hold, so callers have to
        // rule out zero before they ask for a text.
        Assert.Throws<OverflowException>(() => ToSeconds(0));
    }

    /// <summary>
    /// Ties go to the even minute: 90 s is 1.5 and gives 2, 150 s is 2.5 and also gives 2, 210 s is
    /// 3.5 and gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 0)] // half a minute rounds to the even 0
    [InlineData(89, 1)]
    [InlineData(90, 2)]
    [InlineData(150, 2)]
    [InlineData(210, 4)]
    [InlineData(-90, -2)]
    [InlineData(86400, 1440)]
    public void SecondsToMinutesRoundsHalvesToEven(long seconds, int minutes)
    {
        Assert.Equal(minutes, SecondsToMinutes(seconds));
        // RoundToMinutes returns seconds again, as a long, and must land on the same minute as
        // SecondsToMinutes.
        Assert.Equal(minutes * 60L, RoundToMinutes(seconds));
    }

    [Fact]
    public void SecondsToMinutesDividesInSinglePrecision()
    {
        // 33 554 490 s (about 388 days) is no float: single precision makes it 559 241 minutes, double 559 242.
        Assert.Equal(559_241, SecondsToMinutes(33_554_490));
        // The same precision loss reaches the rounded seconds: the result is 33 554 460, 30 s
        // below the input.
        Assert.Equal(559_241L * 60, RoundToMinutes(33_554_490));
    }

    /// <summary>
    /// Characters outside ASCII are escaped byte by byte in UTF-8, so the single letter ë becomes
    /// the two escapes %C3%AB.
    /// </summary>
    [Theory]
    [InlineData("abcXYZ019", "abcXYZ019")]
    [InlineData("Hello World", "Hello%20World")]
    [InlineData("1+1=2", "1%2B1%3D2")]
    [InlineData("a&b?c/d", "a%26b%3Fc%2Fd")]
    [InlineData("Zoë", "Zo%C3%AB")]
    [InlineData("line\nbreak", "line%0Abreak")]
    public void EscapeURLPercentEncodesEverythingButLettersAndDigits(string text, string expected)
    {
        var escaped = EscapeURL(text);

        Assert.Equal(expected, escaped);
        // Form encoding would write a space as a plus sign; here a space has to be %20 and a real
        // plus %2B.
        Assert.DoesNotContain('+', escaped);
        Assert.DoesNotContain(' ', escaped);
    }

    /// <summary>
    /// Values outside the enum, such as 7 and -1, read as a plain space instead of failing.
    /// </summary>
    [Theory]
    [InlineData(SEPARATOR.None, "")]
    [InlineData(SEPARATOR.Space, " ")]
    [InlineData(SEPARATOR.Space05em, "<space=0.5em>")]
    [InlineData(SEPARATOR.Space1em, "<space=1em>")]
    [InlineData(SEPARATOR.NewLine, "<br>")]
    [InlineData((SEPARATOR)7, " ")]
    [InlineData((SEPARATOR)(-1), " ")]
    public void EachSeparatorHasItsText(SEPARATOR separator, string expected)
    {
        Assert.Equal(expected, GetSeparator(separator));
    }

    /// <summary>
    /// Halves round differently here than in the minute helpers, where they go to even: 2.5 becomes
    /// +3. Digits are not grouped, even in en-US.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(3, "+3")]
    [InlineData(-3, "-3")]
    [InlineData(2.5, "+3")] // halves away from zero
    [InlineData(-2.5, "-3")]
    [InlineData(-0.4, "0")] // zero after rounding takes the zero form
    [InlineData(1234567, "+1234567")]
    public void ToSignedStringWritesAWholeNumberWithItsSign(double value, string expected)
    {
        Assert.Equal(expected, ToSignedString(value));
    }

    /// <summary>
    /// The sign is chosen after scaling and rounding: 0.004 is 0.4 percent, rounds to 0 and
    /// therefore carries no plus.
    /// </summary>
    [Theory]
    [InlineData(0, "0%")]
    [InlineData(0.25, "+25%")]
    [InlineData(-0.1, "-10%")]
    [InlineData(0.004, "0%")]
    [InlineData(1.5, "+150%")]
    public void ToSignedPercentWritesAWholePercentWithItsSign(double value, string expected)
    {
        Assert.Equal(expected, ToSignedPercent(value));
    }

    [Theory]
    [InlineData("en-US", 0.25, "25%")]
    [InlineData("de-DE", 0.25, "25 %")]
    [InlineData("fr-FR", 0.5, "50 %")]
    [InlineData("en-US", 12.345, "1,235%")]
    public void ToPercentFollowsTheCulture(string culture, double value, string expected)
    {
        using var scope = new CultureScope(culture);

        // Some cultures put a no-break space (U+00A0) or a narrow one (U+202F) before the percent
        // sign; both are turned into plain spaces so the expected texts stay readable.
        Assert.Equal(expected, ToPercent(value).Replace('\u00A0', ' ').Replace('\u202F', ' '));
    }

    /// <summary>
    /// The rate is multiplied by 60 before formatting: 20.575 per second is 1234.5 per minute. The
    /// signed format adds a plus to positive rates and leaves zero bare.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1.5, FormatPerMinute, "90.00/min")]
    [InlineData("en-US", 20.575, FormatPerMinute, "1,234.50/min")]
    [InlineData("de-DE", 20.575, FormatPerMinute, "1.234,50/min")]
    [InlineData("en-US", 0.05, FormatPerMinuteSigned, "+3.00/min")]
    [InlineData("en-US", -0.05, FormatPerMinuteSigned, "-3.00/min")]
    [InlineData("en-US", 0, FormatPerMinuteSigned, "0.00/min")]
    [InlineData("de-DE", 0.05, FormatPerMinuteSigned, "+3,00/min")]
    public void ToPerMinuteStringShowsARatePerSecondPerMinute(string culture, double perSecond, string format, string expected)
    {
        using var scope = new CultureScope(culture);

        Assert.Equal(expected, ToPerMinuteString(perSecond, format));
    }

    [Fact]
    public void ToPerMinuteStringOfAnAmountShowsItsShortTextWithOrWithoutIcon()
    {
        var gold = new IconCurrency("Gold");
        var perSecond = new currency(25, gold);

        // 25 per second is 1500 per minute, which the currency's short form writes as 1.5 K.
        Assert.Equal("<sprite name=Gold>1.5 K/min", ToPerMinuteString(perSecond, withSprite: true));
        Assert.Equal("1.5 K/min", ToPerMinuteString(perSecond, withSprite: false));
        // The last argument replaces the default per-minute pattern, and its {0} receives the
        // formatted amount.
        Assert.Equal("+1.5 K per minute", ToPerMinuteString(perSecond, false, currency.FORMAT_SIGNED, "{0} per minute"));
    }

    [Fact]
    public void ToSpriteStringFollowsEveryAmountWithTheSeparatorTheLastToo()
    {
        var gold = new IconCurrency("Gold");
        var wood = new IconCurrency("Wood");
        currency[] cost = [new(5, gold), new(1234, wood)];

        // The separator closes each amount instead of joining them, so a caller that wants none at
        // the end has to trim it.
        Assert.Equal("<sprite name=Gold>5<br><sprite name=Wood>1.2 K<br>", ToSpriteString(cost, SEPARATOR.NewLine));
        Assert.Equal("<sprite name=Gold>5 <sprite name=Wood>1.2 K ", ToSpriteString(cost, (SEPARATOR)7));
        Assert.Equal("<sprite name=Gold>5<sprite name=Wood>1.2 K", ToSpriteString(cost, SEPARATOR.None));
        // With no amounts there is no separator either.
        Assert.Equal("", ToSpriteString([], SEPARATOR.NewLine));
    }
}
