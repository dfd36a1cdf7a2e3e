using Kestrune.Common.Economy;

namespace Kestrune.Common;

public static partial class Util
{
    /// <summary>
    /// Each scalable amount's value at the level (modifiers applied), in order; null (not empty) when there is no
    /// cost array. Upgradeable configurations price a level with it.
    /// </summary>
    /// <exception cref="InvalidOperationException">An entry of the array is missing.</exception>
    public static currency[]? GetLevelCost(ScalableCurrency?[]? costs, int level)
    {
        if (costs is null) return null;
        var amounts = new currency[costs.Length];
        for (int i = 0; i < costs.Length; i++)
        {
            var cost = costs[i] ?? throw new InvalidOperationException($"Cost entry {i} of {costs.Length} is missing.");
            amounts[i] = cost.GetValue(level);
        }
        return amounts;
    }
}
