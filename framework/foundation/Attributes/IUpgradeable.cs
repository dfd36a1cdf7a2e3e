using Kestrune.Common.Economy;

namespace Kestrune.Common;

/// <summary>
/// The common face of everything that has a level: upgradeable attributes, upgradeable boosters, upgradeable and
/// tiered buildings. The cost array of a level is the price of reaching that level.
/// </summary>
public interface IUpgradeable
{
    /// <summary>Called with the thing whose level changed.</summary>
    delegate void OnLevelChangedCallback(IUpgradeable upgradeable);

    int level { get; }

    int maxLevel { get; }

    event OnLevelChangedCallback onLevelChanged;

    /// <summary>Takes the level when it is allowed; false (and nothing changed) otherwise.</summary>
    bool SetLevel(int level);

    /// <summary>What reaching <paramref name="level"/> costs; null when there is no cost at all.</summary>
    currency[]? GetLevelCost(int level);
}
