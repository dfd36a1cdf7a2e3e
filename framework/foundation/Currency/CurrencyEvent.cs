using Kestrune.Common.Events;

namespace Kestrune.Common.Economy;

/// <summary>A channel that carries an amount.</summary>
public class CurrencyEvent : Event<currency>
{
}
