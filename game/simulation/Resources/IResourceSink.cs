using Kestrune.Common.Economy;

namespace Velmora.Core;

/// <summary>A receiver of resources that says how much of each it still wants.</summary>
public interface IResourceSink
{
    /// <summary>The demand entries, one per wanted type; the array is the sink's own, not a copy.</summary>
    currency[] GetDemand();

    /// <summary>The demand for one type; zero of that type when it wants none.</summary>
    currency GetDemand(CurrencyType type);

    void Sink(currency amount);
}
