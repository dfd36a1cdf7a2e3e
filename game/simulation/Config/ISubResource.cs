using Kestrune.Common.Economy;

namespace Velmora.Core;

/// <summary>A resource counted in units of a parent resource: one unit is several of the parent.</summary>
public interface ISubResource
{
    CurrencyType? parentType { get; }

    /// <summary>The amount as an amount of the parent resource.</summary>
    currency GetAbsoluteValue(currency amount);
}
