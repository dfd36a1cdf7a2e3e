using Kestrune.Common.Economy;

namespace Velmora.Core;

/// <summary>A source of one or more resources that transporters and costs draw from.</summary>
public interface IResourceProvider
{
    /// <summary>The type it hands out; null when it hands out any type.</summary>
    CurrencyType? primaryType { get; }

    /// <summary>Gives at most <paramref name="amount"/>; returns what was given (zero when nothing).</summary>
    currency Provide(currency amount);

    /// <summary>How much of <paramref name="type"/> it holds.</summary>
    currency GetAmount(CurrencyType type);
}
