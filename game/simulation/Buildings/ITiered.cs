using Kestrune.Common;
using Kestrune.Common.Economy;

namespace Velmora.Core;

/// <summary>
/// Something upgradeable that also rises in tiers, from tier 1 to its <see cref="maxTier"/>; each tier lifts the
/// level cap and multiplies what the thing yields.
/// </summary>
public interface ITiered : IUpgradeable
{
    /// <summary>Called with the tiered thing each time its tier rises.</summary>
    delegate void OnTierIncreasedCallback(ITiered tiered);

    /// <summary>The tier reached.</summary>
    Tier tier { get; }

    /// <summary>The highest tier; no tier (0) for a thing without tiers.</summary>
    Tier maxTier { get; }

    /// <summary>The price of leaving the current tier; null without a tier cost.</summary>
    currency[]? tierCost { get; }

    /// <summary>The discovery whose level caps the tier; none when any tier may be reached.</summary>
    Discovery? tierDependency { get; }

    /// <summary>What output and storage are multiplied by at the current tier.</summary>
    int tierMultiplier { get; }

    /// <summary>The multiplier one tier up.</summary>
    int nextTierMultiplier { get; }

    /// <summary>How far the level has come through the current tier's levels, 0 to 1.</summary>
    float nextTierProgress { get; }

    event OnTierIncreasedCallback onTierIncreased;

    bool CanIncreaseTier();

    /// <summary>Goes one tier up when allowed; false (and nothing changed) otherwise. The caller has paid.</summary>
    bool IncreaseTier();
}
