using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// One booster of a world wonder, unlocked by a tier; its level follows the wonder's level. Its description shows
/// the next level's gain as "boost" and the value at its highest level as "max": as percents when the gain has a
/// fraction, as signed whole numbers otherwise.
/// </summary>
public class WorldWonderBooster : UpgradeableBooster
{
    /// <summary>The wonder listing this booster, for designers; the logic never reads it.</summary>
    [Serialized] WorldWonderConfig? _worldWonder = null;

    const double WholeTolerance = 1e-9;

    public WorldWonderConfig? worldWonder => _worldWonder;

    /// <summary>
    /// Takes <paramref name="level"/> (held within 0 to the maximum, as a refused rise leaves it) without raising
    /// anything: the level a wonder restored from the save file gives its booster is no change to announce or save.
    /// </summary>
    internal void SetLevelQuietly(int level)
    {
        Restore(new BoosterState { Level = Math.Clamp(level, 0, maxLevel) });
        UpdateDescription();
    }

    protected override void UpdateDescription()
    {
        base.UpdateDescription();
        double gain = nextLevelGain;
        // A whole gain read through a scaled value may come a rounding error off its integer.
        if (Math.Abs(gain - Math.Round(gain)) > WholeTolerance)
        {
            SetDescriptionVariable("boost", FormatUtils.ToSignedPercent(gain));
            SetDescriptionVariable("max", FormatUtils.ToSignedPercent(nextMaxMultiplier - 1));
        }
        else
        {
            SetDescriptionVariable("boost", FormatUtils.ToSignedString(gain));
            SetDescriptionVariable("max", FormatUtils.ToSignedString(nextMaxMultiplier));
        }
    }
}
