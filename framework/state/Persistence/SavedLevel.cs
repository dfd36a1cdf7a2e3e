using Platform.Core;

namespace Kestrune.Common.Persistence;

/// <summary>A level read back from the save file, kept within what its owner can hold.</summary>
public static class SavedLevel
{
    /// <summary>
    /// <paramref name="saved"/> kept within <paramref name="lowest"/> to <paramref name="highest"/>; a level outside
    /// (an edited or damaged save) is warned about, naming <paramref name="place"/>, and the nearest bound is used.
    /// </summary>
    public static int Clamp(int saved, int lowest, int highest, string place, PlatformObject? context) =>
        Clamp(saved, lowest, highest, place, context, "level");

    /// <summary>As the level's clamp, for another saved rank (a tier) named <paramref name="what"/> in the warning.</summary>
    public static int Clamp(int saved, int lowest, int highest, string place, PlatformObject? context, string what)
    {
        if (highest < lowest) highest = lowest;
        int kept = Math.Clamp(saved, lowest, highest);
        if (kept != saved)
            Log.Warning($"{place}: restored {what} {saved} is outside {lowest} to {highest}; {what} {kept} is used", context);
        return kept;
    }
}
