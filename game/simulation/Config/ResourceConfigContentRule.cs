/*
 * Works in two passes, first gathering the currency types that banks deposit, then checking each
 * resource against them, and adds every problem to the error list instead of stopping at the
 * first.
 */
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Every resource has a deposit in a bank (a sub-resource counts in its parent's), and every production-cost entry
/// names a resource and an amount above 0.
/// </summary>
public sealed class ResourceConfigContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        // Filled from all banks before any resource is checked, so it doesn't matter which bank
        // holds the deposit.
        var deposited = new HashSet<CurrencyType>();
        foreach (var bank in content.assets.FindAll<Bank>())
            foreach (var deposit in bank.Get())
                if (deposit.type is { } type) deposited.Add(type);
        foreach (var resource in content.assets.FindAll<ResourceConfig>())
        {
            var file = content.FileOf(resource);
            if (resource is not SubResourceConfig && !deposited.Contains(resource))
                errors.Add(file, "", $"resource \"{resource.name}\" has no deposit in any bank");
            // A null list counts as empty and gives no error.
            var costs = resource.productionCost ?? [];
            for (int i = 0; i < costs.Length; i++)
            {
                // Tested first because the amount's message reads the type's name; an entry with
                // no resource and amount 0 gets only this error.
                if (!costs[i].type.IsAlive())
                    errors.Add(file, $"/productionCost/{i}", $"resource \"{resource.name}\" has a production cost of no resource");
                else if (costs[i] <= 0)
                    errors.Add(file, $"/productionCost/{i}", $"resource \"{resource.name}\" needs {(double)costs[i]} of {costs[i].type!.name}; an ingredient takes more than 0");
            }
        }
    }
}
