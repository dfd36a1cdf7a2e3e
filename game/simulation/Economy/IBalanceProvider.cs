using Kestrune.Common.Economy;

namespace Velmora.Core;

/// <summary>Something that reports its rates to the global balance: production buildings, sites, tax generators.</summary>
public interface IBalanceProvider
{
    /// <summary>Units per minute of the one resource it supplies; 0 when it supplies none.</summary>
    currency GetSupplyRate();

    /// <summary>Negative amounts per minute, one per resource it uses. May be evaluated anew on every read.</summary>
    IEnumerable<currency> GetDemandRate();

    /// <summary>The tile id, or an instance id for a provider without a tile.</summary>
    int id { get; }

    bool isActive { get; }
}
