using Kestrune.Common.Events;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// Passes the amounts of a <see cref="CurrencyEvent"/> on to its response (and hook) when they count one of
/// <c>_currencies</c>; an empty list passes every amount.
/// </summary>
public class CurrencyEventListener : AbstractEventListener<CurrencyEvent, currency>
{
    [Serialized] List<CurrencyType> _currencies = [];

    public IReadOnlyList<CurrencyType> currencies => _currencies ?? [];

    protected override Callback<currency> listener => Respond;

    /// <summary>Invokes the response with the amount when its type passes the filter.</summary>
    public void Respond(currency amount)
    {
        // Content may write the list as null; that filters nothing, like an empty list.
        if (_currencies is not { Count: > 0 } filter || (amount.type is { } type && filter.Contains(type))) response.Invoke(amount);
    }
}
