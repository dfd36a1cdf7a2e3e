namespace Kestrune.Common.Persistence;

/// <summary>
/// The save file's JSON rules on System.Text.Json, shared by the save file and the remote-values overlay. Writes
/// own members before the base's, enumerations as integers, floats with a point; reads into existing objects.
/// </summary>
public static class SaveJson
{
    /// <summary>UTF-8 JSON of <paramref name="obj"/> by its actual type.</summary>
    public static byte[] Serialize(object obj, SaveJsonSettings settings)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(settings);
        return SaveJsonWriter.Write(obj, settings);
    }

    /// <summary>
    /// Reads a JSON object into <paramref name="target"/>; throws <see cref="SaveJsonException"/> on any fault,
    /// which may leave the target half-read.
    /// </summary>
    public static void Populate(object target, ReadOnlySpan<byte> json, SaveJsonSettings settings)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(settings);
        SaveJsonReader.Populate(target, json, settings);
    }
}
