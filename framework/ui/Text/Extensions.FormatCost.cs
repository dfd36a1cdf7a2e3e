using System.Text;
using Kestrune.Common.Economy;

namespace Kestrune.UI;

public static partial class Extensions
{
    const string CostFormat = "##0.#";
    const string CostSeparator = "<space=1em>";

    /// <summary>
    /// One rich-text line of a cost: each amount as its icon and short amount, in the normal style when
    /// <paramref name="canSpend"/> allows it and the critical style otherwise, the amounts spaced by an em. The flag
    /// tells whether every amount can be spent (true for an empty cost).
    /// </summary>
    public static (string text, bool allAffordable) FormatCost(this currency[] cost, Func<currency, bool> canSpend)
    {
        ArgumentNullException.ThrowIfNull(cost);
        ArgumentNullException.ThrowIfNull(canSpend);
        var text = new StringBuilder();
        bool all = true;
        for (int i = 0; i < cost.Length; i++)
        {
            bool affordable = canSpend(cost[i]);
            all &= affordable;
            if (i > 0) text.Append(CostSeparator);
            text.Append(cost[i].ToSpriteString(CostFormat).Style(affordable ? TextStyle.Normal : TextStyle.Critical));
        }
        return (text.ToString(), all);
    }
}
