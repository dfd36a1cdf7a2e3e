using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// A timed booster can run: it has at least one level to stack periods in, and its first period lasts some time
/// (after its modifiers and the rounding to minutes; the range mark already refuses a designer period of 0).
/// </summary>
public sealed class TimedBoosterContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var booster in content.assets.FindAll<TimedBooster>())
        {
            var file = content.FileOf(booster);
            int maxLevel;
            long firstPeriod;
            try
            {
                maxLevel = booster.maxLevel;
                firstPeriod = booster.GetTimeAtLevel(1);
            }
            catch (InvalidOperationException e)
            {
                // Content set the boost or the boost time to null.
                errors.Add(file, "", e.Message);
                continue;
            }
            if (maxLevel < 1)
                errors.Add(file, "/_boost/_maxLevel", $"timed booster \"{booster.name}\" has a maximum level of {maxLevel}; it needs at least 1 to switch on");
            if (firstPeriod <= 0)
                errors.Add(file, "/_boostTime", $"timed booster \"{booster.name}\" runs {firstPeriod} s at level 1; it would switch off as soon as it is on");
        }
    }
}
