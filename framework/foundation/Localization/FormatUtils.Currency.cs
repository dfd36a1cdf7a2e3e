using System.Text;
using Kestrune.Common.Economy;

namespace Kestrune.Common;

// The amount forms: their short texts and icons come from currency itself.
public static partial class FormatUtils
{
    /// <summary>
    /// An amount per second shown per minute: the short text (with the currency's icon when
    /// <paramref name="withSprite"/>) inserted as {0} of <paramref name="format"/>.
    /// </summary>
    public static string ToPerMinuteString(currency value, bool withSprite, string currencyFormat = currency.FORMAT,
        string format = FormatPerMinuteCurrency)
    {
        var perMinute = value * 60;
        var amount = withSprite ? perMinute.ToSpriteString(currencyFormat) : perMinute.ToString(currencyFormat, culture);
        return string.Format(culture, format, amount);
    }

    /// <summary>Each amount as icon and short text, each followed by the separator, the last one too.</summary>
    public static string ToSpriteString(currency[] balance, SEPARATOR separator)
    {
        ArgumentNullException.ThrowIfNull(balance);
        if (balance.Length == 0) return "";
        var gap = GetSeparator(separator);
        var text = new StringBuilder();
        foreach (var amount in balance) text.Append(amount.ToSpriteString(currency.FORMAT)).Append(gap);
        return text.ToString();
    }
}
