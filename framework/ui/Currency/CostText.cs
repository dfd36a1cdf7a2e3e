using System.Globalization;
using System.Text;
using Kestrune.Common.Economy;

namespace Kestrune.UI;

/// <summary>
/// The text <see cref="Extensions.FormatCost(currency[], Predicate{currency})"/> gives a cost, kept with all it was
/// made from: the amounts and their icons, which of them were accepted, the two styles and the number format. Asked
/// again with the same, it hands back the kept text, so a price label that is re-read on every bank change makes new
/// text only when what it shows changes. The predicate is asked once per amount, in order, every time.
/// </summary>
public sealed class CostText
{
    // Which amounts were accepted is kept as bits; a longer cost is formatted anew every time.
    const int MaxKept = 64;

    currency[] _amounts = [];
    string?[] _icons = [];
    ulong _accepted;
    string? _normal;
    string? _critical;
    NumberFormatInfo? _numbers;
    string? _text;
    bool _all;

    public (string text, bool canSpend) Format(currency[] cost, Predicate<currency> canSpend)
    {
        ArgumentNullException.ThrowIfNull(cost);
        ArgumentNullException.ThrowIfNull(canSpend);
        if (cost.Length > MaxKept) return Extensions.FormatCost(cost, canSpend);
        ulong accepted = 0;
        for (int i = 0; i < cost.Length; i++)
            if (canSpend(cost[i])) accepted |= 1UL << i;
        if (_text is null || !IsKept(cost, accepted)) Keep(cost, accepted);
        return (_text!, _all);
    }

    bool IsKept(currency[] cost, ulong accepted)
    {
        if (accepted != _accepted || cost.Length != _amounts.Length || !ReferenceEquals(TextStyle.Normal, _normal)
            || !ReferenceEquals(TextStyle.Critical, _critical) || !ReferenceEquals(NumberFormatInfo.CurrentInfo, _numbers))
            return false;
        for (int i = 0; i < cost.Length; i++)
        {
            var amount = cost[i];
            // NaN equals nothing, so a NaN amount is formatted every time, as it should be.
            if ((double)amount != (double)_amounts[i] || !ReferenceEquals(amount.type, _amounts[i].type)
                || !ReferenceEquals(amount.type?.iconName, _icons[i]))
                return false;
        }
        return true;
    }

    void Keep(currency[] cost, ulong accepted)
    {
        if (_amounts.Length != cost.Length)
        {
            _amounts = new currency[cost.Length];
            _icons = new string?[cost.Length];
        }
        var text = new StringBuilder();
        for (int i = 0; i < cost.Length; i++)
        {
            _amounts[i] = cost[i];
            _icons[i] = cost[i].type?.iconName;
            Extensions.AppendCostAmount(text, cost[i], (accepted & (1UL << i)) != 0, first: i == 0);
        }
        _accepted = accepted;
        _all = accepted == (cost.Length == MaxKept ? ulong.MaxValue : (1UL << cost.Length) - 1);
        _normal = TextStyle.Normal;
        _critical = TextStyle.Critical;
        _numbers = NumberFormatInfo.CurrentInfo;
        _text = text.ToString();
    }
}
