using Platform.Core;

namespace Kestrune.Common.Persistence;

/// <summary>A level read back from the save file, kept within what its owner can hold.</summary>
public static class SavedLevel
{
    /// <summary>
    /// <paramref name="saved"/> kept within <paramref name="lowest"/> to <paramref name="highest"/>; a level outside
    /// (an edited or damaged save) is warned about, naming <paramref name="place"/>, and the nearest bound is used.
    /// </summary>
    public static int Clamp(int saved, int lowest, int highest, string place, PlatformObject? context)
    {
        if (highest < lowest) highest = lowest;
        int level = Math.Clamp(saved, lowest, highest);
        if (level != saved)
            Log.Warning($"{place}: restored level {saved} is outside {lowest} to {highest}; level {level} is used", context);
        return level;
    }
}
