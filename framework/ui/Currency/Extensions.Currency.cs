using System.Globalization;
using System.Text;
using Kestrune.Common.Economy;

namespace Kestrune.UI;

public static partial class Extensions
{
    /// <summary>Balances within this of zero read as none.</summary>
    public const double BalancePrecision = 0.01;

    const string CostSeparator = "<space=1em>";

    /// <summary>
    /// A balance as "+12 per minute" in the upgrade style, "-3 per minute" in the downgrade style, or empty when it is
    /// about zero; trimmed.
    /// </summary>
    public static string FormatBalance(currency balance, string positiveSuffix, string negativeSuffix)
    {
        if (balance > BalancePrecision) return (balance.ToSignedString().Style(TextStyle.Upgrade) + " " + positiveSuffix).Trim();
        if (balance < -BalancePrecision) return (balance.ToSignedString().Style(TextStyle.Downgrade) + " " + negativeSuffix).Trim();
        return "";
    }

    /// <summary>A value followed by its styled balance and suffix ("120 +12 per minute"); the value alone when the balance is about zero.</summary>
    public static string FormatBalance(currency balance, currency toValue, string positiveSuffix, string negativeSuffix)
    {
        if (balance > BalancePrecision)
            return string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", toValue.ToString(), balance.ToSignedString().Style(TextStyle.Upgrade), positiveSuffix).Trim();
        if (balance < -BalancePrecision)
            return string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", toValue.ToString(), balance.ToSignedString().Style(TextStyle.Downgrade), negativeSuffix).Trim();
        return toValue.ToString();
    }

    /// <summary>"possessed/cost", in the upgrade style when the cost is covered, else in the downgrade style.</summary>
    public static string FormatCost(currency possessed, currency cost)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", possessed.ToString(), cost.ToString());
        return text.Style(possessed >= cost ? TextStyle.Upgrade : TextStyle.Downgrade);
    }

    /// <summary>
    /// Each amount as its icon and number, in the normal style when <paramref name="canSpend"/> accepts it, else in
    /// the critical style, spaced apart; and whether every amount was accepted (an empty cost is: empty text, true).
    /// </summary>
    public static (string text, bool canSpend) FormatCost(currency[] cost, Predicate<currency> canSpend)
    {
        ArgumentNullException.ThrowIfNull(cost);
        ArgumentNullException.ThrowIfNull(canSpend);
        var text = new StringBuilder();
        bool all = true;
        for (int i = 0; i < cost.Length; i++)
        {
            bool accepted = canSpend(cost[i]);
            all &= accepted;
            AppendCostAmount(text, cost[i], accepted, first: i == 0);
        }
        return (text.ToString(), all);
    }

    /// <summary>One amount of a cost as <see cref="FormatCost(currency[], Predicate{currency})"/> writes it, spaced from the one before.</summary>
    internal static void AppendCostAmount(StringBuilder text, currency amount, bool accepted, bool first)
    {
        if (!first) text.Append(CostSeparator);
        text.Append(amount.ToSpriteString(currency.FORMAT).Style(accepted ? TextStyle.Normal : TextStyle.Critical));
    }
}
