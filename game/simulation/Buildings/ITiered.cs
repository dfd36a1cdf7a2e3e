namespace Velmora.Core;

/// <summary>Something upgradeable that also rises in tiers, from tier 1 to its <see cref="maxTier"/>.</summary>
public interface ITiered
{
    /// <summary>Called with the tiered thing each time its tier rises.</summary>
    delegate void OnTierIncreasedCallback(ITiered tiered);

    /// <summary>The highest tier; no tier (0) for a thing without tiers.</summary>
    Tier maxTier { get; }

    /// <summary>The tier reached.</summary>
    Tier currentTier { get; }

    event OnTierIncreasedCallback onTierIncreased;
}
