using System.Globalization;
using Platform.Core;

namespace Kestrune.Common.Persistence;

/// <summary>
/// Save copies that failed to load, kept beside them as "&lt;copy&gt;.corrupt-&lt;UTC time&gt;" (with "-2", "-3"...
/// after a second failure in the same second) for inspection, the newest few per copy.
/// </summary>
internal static class CorruptCopies
{
    const string Marker = ".corrupt-";
    const string StampFormat = "yyyyMMdd'T'HHmmss'Z'";

    /// <summary>
    /// Renames <paramref name="path"/> to a free set-aside name and returns it, then removes the oldest set-aside
    /// copies of that path beyond <paramref name="keep"/>. A failed rename throws (IO or access error).
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow, int keep)
    {
        var stem = path + Marker + utcNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        var aside = stem;
        for (int n = 2; AsyncFile.IsTaken(aside); n++)
            aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        AsyncFile.Move(path, aside);
        Trim(path, keep);
        return aside;
    }

    static void Trim(string path, int keep)
    {
        var folder = Path.GetDirectoryName(path)!;
        var prefix = Path.GetFileName(path) + Marker;
        var ours = new List<(string file, string stamp, int n)>();
        foreach (var file in AsyncFile.FilesIn(folder, prefix + "*"))
            if (TryParse(Path.GetFileName(file)[prefix.Length..], out var stamp, out var n)) ours.Add((file, stamp, n));
        // The stamp sorts as text; the counter after it as a number (so "-10" comes after "-9").
        ours.Sort((a, b) => a.stamp != b.stamp ? string.CompareOrdinal(a.stamp, b.stamp) : a.n.CompareTo(b.n));
        for (int i = 0; i < ours.Count - keep; i++)
        {
            try { AsyncFile.Delete(ours[i].file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the old set-aside copy {ours[i].file}: {e.Message}");
            }
        }
    }

    // Only names this class gives are ever removed; anything else that merely looks alike stays.
    static bool TryParse(string suffix, out string stamp, out int n)
    {
        int dash = suffix.IndexOf('-');
        stamp = dash < 0 ? suffix : suffix[..dash];
        n = 1;
        if (!DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return false;
        return dash < 0 || (int.TryParse(suffix.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 2);
    }
}
