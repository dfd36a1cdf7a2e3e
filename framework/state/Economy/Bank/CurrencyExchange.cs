using Kestrune.Common.Persistence;

namespace Kestrune.Common.Economy;

/// <summary>
/// A designer table of exchange rates: for a source currency type, the rates into target types, each a modifiable
/// amount of the target type that one unit of the source buys.
/// </summary>
public class CurrencyExchange : KeyValueState<CurrencyType, ModifiableCurrency[]>
{
    /// <summary>The current (modified) rate from one type into another, as an amount of <paramref name="to"/>.</summary>
    /// <exception cref="KeyNotFoundException"><paramref name="from"/> has no rates here.</exception>
    /// <exception cref="InvalidOperationException">None of <paramref name="from"/>'s rates is of <paramref name="to"/>.</exception>
    public currency GetExchangeRate(CurrencyType? from, CurrencyType to)
    {
        if (from is null || !TryGetState(from, out var rates) || rates is null)
            throw new KeyNotFoundException($"Exchange {name} has no rates from {from?.name ?? "an amount without type"}.");
        foreach (var rate in rates)
            if (rate is not null && ReferenceEquals(rate.baseValue.type, to)) return rate.value;
        throw new InvalidOperationException($"Exchange {name} has no rate from {from.name} into {to?.name}.");
    }

    /// <summary>
    /// The amount exchanged into <paramref name="to"/>, cut toward zero. The amount is taken as a 64-bit number:
    /// idle balances pass the 32-bit range long before the late game.
    /// </summary>
    public currency Exchange(currency amount, CurrencyType to) =>
        GetExchangeRate(amount.type, to) * Math.Truncate((double)amount);
}
