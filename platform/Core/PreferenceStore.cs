/*
 * Holds a player's settings in memory as one dictionary from key to boxed int, float or string,
 * backed by a JSON file. The typed getters and setters funnel into Get and Set, which take the
 * lock and load the file on first use. Changes only mark the store dirty, and nothing reaches the
 * disk until Save is called. Loading runs EnsureLoaded, ReadCapped and Parse, with bad content
 * turned into a FormatException that empties the store and moves the file aside. Saving sorts the
 * values back into sections by their runtime type.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform.Core;

/// <summary>
/// Player preferences kept in one JSON file (<c>{ "int": {...}, "float": {...}, "string": {...} }</c>).
/// A key holds one type at a time. The file is read at first use, and written whole (atomically)
/// on <see cref="Save"/> only when something changed. A broken or oversized file is set aside, never fatal.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>
    /// The section names are the file format: Parse matches them exactly and Serialize writes them,
    /// so changing one makes the keys saved under the old name load as an unknown section and
    /// vanish at the next written save.
    /// </summary>
    const string IntSection = "int";
    const string FloatSection = "float";
    const string StringSection = "string";

    /// <summary>Larger than any settings a player has, the same cap as the remote-values file.</summary>
    internal const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Guards _values, _loaded and _dirty. The private helpers below don't take it themselves; they
    /// rely on the public method, Get or Set already holding it.
    /// </summary>
    readonly object _lock = new();
    readonly Func<string, string> _tempPathFor;
    /// <summary>
    /// The boxed value's runtime type is the only record of which section a key belongs to, so
    /// nothing but int, float and string may be stored here.
    /// </summary>
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Set once by the first access and never cleared, so later edits to the file by others aren't
    /// seen by this instance.
    /// </summary>
    bool _loaded;
    /// <summary>
    /// True only while memory holds changes the file lacks. Loading leaves it false, even when a
    /// broken file was dropped.
    /// </summary>
    bool _dirty;

    /// <summary>
    /// Touches no file; reading waits for the first get, set, lookup or delete.
    /// </summary>
    public PreferenceStore(string path)
        : this(path, AtomicFile.TempPathFor)
    {
    }

    /// <summary>Lets tests choose the temporary file a save writes through.</summary>
    internal PreferenceStore(string path, Func<string, string> tempPathFor)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = path;
        _tempPathFor = tempPathFor;
    }

    public string path { get; }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>
    /// True for a key of whatever type, so a typed getter may still return its default for a key
    /// that exists.
    /// </summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            if (_values.Remove(key))
                _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            EnsureLoaded();
            // Clearing an empty store changes nothing, so it must not cause a write.
            if (_values.Count == 0)
                return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes the file if anything changed since the last save. A failed write is logged and the
    /// changes stay pending, so the next save tries again; the old file is left as it was.
    /// </summary>
    public void Save()
    {
        lock (_lock)
        {
            // No load is needed first: each place that sets _dirty has loaded the file before, so
            // a save can't replace unread preferences with an empty set.
            if (!_dirty)
                return;
            try
            {
                // The lock stays held during the write, so no setter can slip in a change between
                // Serialize and the reset of _dirty that would then be taken as saved.
                AtomicFile.Write(path, Serialize(), _tempPathFor(Path.GetFullPath(path)));
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not save preferences to {path}: {e.Message}");
            }
        }
    }

    T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            // A key stored as another type counts as missing: after SetInt("a", 1), GetFloat("a",
            // 2f) gives 2, with no conversion.
            return _values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
        }
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            // Writing an equal value doesn't dirty the store. An int 1 and a float 1 are not
            // equal, so SetFloat over an int key replaces it and moves the key to the other
            // section.
            if (_values.TryGetValue(key, out var old) && SameValue(old, value))
                return;
            _values[key] = value;
            _dirty = true;
        }
    }

    // Same type and same value; floats by their bits, so 0 and -0 differ and NaN equals itself.
    static bool SameValue(object old, object value) => (old, value) switch
    {
        (float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b),
        _ => old.Equals(value),
    };

    void EnsureLoaded()
    {
        if (_loaded)
            return;
        // Set before reading, so a failed load is handled and logged once instead of on every
        // access.
        _loaded = true;
        // A missing file is the normal first run: empty preferences, no message.
        if (!File.Exists(path))
            return;

        try
        {
            Parse(ReadCapped());
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            // Parse adds entries as it goes, so a fault halfway leaves some behind; they are
            // dropped to make the load all or nothing.
            _values.Clear();
            Log.Error($"Preferences file {path} is unreadable ({e.Message}); starting with empty preferences.");
            SetAside();
        }
    }

    // The length is checked before anything is read, so an oversized file never reaches memory.
    byte[] ReadCapped()
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // A file of exactly 1048576 bytes still passes. The FormatException sends a larger one
        // down the same path as broken JSON.
        if (stream.Length > MaxFileBytes)
            throw new FormatException($"{stream.Length} bytes is larger than the {MaxFileBytes} bytes allowed");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    void SetAside()
    {
        // There is one such name per store, so a newer bad file replaces the one kept before.
        var bad = path + ".bad";
        try
        {
            File.Move(path, bad, overwrite: true);
            Log.Warning($"The unreadable preferences file was kept as {bad}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only logged, since this runs inside the caller's first get or set, which must still
            // go on with empty preferences.
            Log.Error($"Could not move the unreadable preferences file {path} aside: {e.Message}");
        }
    }

    void Parse(byte[] bytes)
    {
        // The document is disposed on return, so the readers must hand back plain values and never
        // a JsonElement.
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException($"expected an object, found {root.ValueKind}");

        foreach (var section in root.EnumerateObject())
        {
            Func<JsonElement, object>? read = section.Name switch
            {
                IntSection => ReadInt,
                FloatSection => ReadFloat,
                StringSection => ReadString,
                _ => null,
            };
            // An unknown section isn't kept in memory, so the next save that writes the file
            // leaves it out.
            if (read is null)
            {
                Log.Warning($"Preferences file {path}: ignoring unknown section \"{section.Name}\".");
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new FormatException($"section \"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                // All sections share one dictionary, so "a" under both int and float is refused
                // just like "a" twice under int.
                if (!_values.TryAdd(entry.Name, ReadValue(section.Name, entry, read)))
                    throw new FormatException($"key \"{entry.Name}\" appears more than once");
            }
        }
    }

    static object ReadValue(string section, JsonProperty entry, Func<JsonElement, object> read)
    {
        try
        {
            return read(entry.Value);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            // JsonElement throws InvalidOperationException when asked for a number from, say, a
            // string. EnsureLoaded doesn't catch that type, so it is rethrown as a FormatException
            // that also names the entry.
            throw new FormatException($"{section}.{entry.Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Both 1.5 and 3000000000 are numbers that don't fit an int, and either one rejects the whole
    /// file.
    /// </summary>
    static object ReadInt(JsonElement value) =>
        value.TryGetInt32(out var i) ? i : throw new FormatException($"{value.GetRawText()} is not an int");

    static object ReadFloat(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => float.Parse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture),
        // JSON has no NaN or infinities; they are stored as their names.
        JsonValueKind.String => float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new FormatException($"{value.GetRawText()} is not a float"),
    };

    static object ReadString(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"{value.GetRawText()} is not a string");

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes it;
        // without that the array could lack the end of the JSON.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteSection<int>(writer, IntSection, (w, v) => w.WriteNumberValue(v));
            WriteSection<float>(writer, FloatSection, WriteFloat);
            WriteSection<string>(writer, StringSection, (w, v) => w.WriteStringValue(v));
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Picks the entries whose boxed type is T; a section with none is still written, as an empty
    /// object.
    /// </summary>
    void WriteSection<T>(Utf8JsonWriter writer, string name, Action<Utf8JsonWriter, T> write)
    {
        writer.WriteStartObject(name);
        // Sorted so the file diffs cleanly between saves.
        foreach (var (key, value) in _values.Where(kv => kv.Value is T).OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            writer.WritePropertyName(key);
            write(writer, (T)value);
        }
        writer.WriteEndObject();
    }

    static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // "R" gives text that parses back to the same float, so 0.1f is written as 0.1. NaN and
        // the infinities become quoted names, which ReadFloat accepts as strings.
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (float.IsFinite(value))
            writer.WriteRawValue(text);
        else
            writer.WriteStringValue(text);
    }
}
