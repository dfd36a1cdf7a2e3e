using Kestrune.Common.Economy;
using Platform.Scenes;

namespace Velmora.Core;

/// <summary>
/// Remembers the currencies the player could not pay, the largest amount asked of each, until reset: the ad offer
/// makes up the worst of them.
/// </summary>
public class CurrencyShortageMonitor : Component
{
    // In the order first registered, so the earliest wins a tie.
    readonly List<CurrencyType> _order = [];
    readonly Dictionary<CurrencyType, double> _shortage = new(ReferenceEqualityComparer.Instance);

    /// <summary>Bound to the channels that report an amount the player could not pay.</summary>
    public void RegisterShortage(currency value)
    {
        if (value.type is not { } type) return;
        double amount = value;
        if (_shortage.TryGetValue(type, out double known))
        {
            if (amount > known) _shortage[type] = amount;
            return;
        }
        _shortage[type] = amount;
        _order.Add(type);
    }

    public void ResetShortage()
    {
        _shortage.Clear();
        _order.Clear();
    }

    /// <summary>The largest shortage among the accepted types, the earliest registered on a tie; a zero without type when none.</summary>
    public currency GetHighestShortage(IEnumerable<CurrencyType>? acceptedTypes)
    {
        if (acceptedTypes is null) return default;
        CurrencyType? best = null;
        double highest = 0;
        foreach (var type in _order)
        {
            if (!Contains(acceptedTypes, type)) continue;
            double amount = _shortage[type];
            if (best is null || amount > highest)
            {
                best = type;
                highest = amount;
            }
        }
        return best is null ? default : new currency(highest, best);
    }

    static bool Contains(IEnumerable<CurrencyType> types, CurrencyType type)
    {
        foreach (var candidate in types)
            if (ReferenceEquals(candidate, type)) return true;
        return false;
    }
}
