using Kestrune.Common.Economy;

namespace Kestrune.Common;

/// <summary>Helpers on anything with a level.</summary>
public static partial class Extensions
{
    /// <summary>Goes one level up when allowed. Nothing is paid here: callers spend the cost themselves.</summary>
    public static bool Upgrade(this IUpgradeable upgradeable)
    {
        ArgumentNullException.ThrowIfNull(upgradeable);
        return upgradeable.SetLevel(upgradeable.level + 1);
    }

    /// <summary>The price of the next level: the cost of level + 1 (an inactive booster at 0 is priced at level 1).</summary>
    public static currency[]? GetNextLevelCost(this IUpgradeable upgradeable)
    {
        ArgumentNullException.ThrowIfNull(upgradeable);
        return upgradeable.GetLevelCost(upgradeable.level + 1);
    }

    public static bool CanIncreaseLevel(this IUpgradeable upgradeable)
    {
        ArgumentNullException.ThrowIfNull(upgradeable);
        return upgradeable.level < upgradeable.maxLevel;
    }
}
