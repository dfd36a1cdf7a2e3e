using System.Text.Json;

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
        return SaveJsonWriter.Write(obj, settings, null);
    }

    /// <summary>UTF-8 JSON of <paramref name="obj"/> in the stored form <paramref name="encoding"/> gives it.</summary>
    public static byte[] Serialize(object obj, SaveJsonSettings settings, ISaveJsonEncoding encoding)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(encoding);
        return SaveJsonWriter.Write(obj, settings, encoding);
    }

    /// <summary>
    /// Reads a JSON object into <paramref name="target"/> and returns how many of the target's own saved members the
    /// object held (unknown names do not count); throws <see cref="SaveJsonException"/> on any fault, which may leave
    /// the target half-read.
    /// </summary>
    public static int Populate(object target, ReadOnlySpan<byte> json, SaveJsonSettings settings)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(settings);
        return SaveJsonReader.Populate(target, json, settings);
    }

    /// <summary>
    /// Whether the bytes begin as a JSON object, judged from their first few dozen bytes: false for bytes that no
    /// JSON text starts with, such as a payload unscrambled with the wrong key. A text cut short still starts as one.
    /// </summary>
    public static bool StartsAsJsonObject(ReadOnlySpan<byte> bytes)
    {
        const int Head = 64;
        var head = bytes[..Math.Min(bytes.Length, Head)];
        // Never the final block, so a text cut short just runs out instead of failing.
        var reader = new Utf8JsonReader(head, isFinalBlock: false, state: default);
        try
        {
            // Nothing but blanks yet (or nothing at all): nothing to judge by.
            if (!reader.Read()) return true;
            if (reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read()) { }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
