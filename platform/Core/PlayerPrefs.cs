namespace Platform.Core;

/// <summary>
/// The game's preferences, over one <see cref="PreferenceStore"/>. Until the game loop configures
/// it, the store is the user's <see cref="DataFolders.preferencesPath"/>.
/// </summary>
public static class PlayerPrefs
{
    static PreferenceStore? s_store;

    static PreferenceStore Store => s_store ??= new PreferenceStore(DataFolders.preferencesPath);

    /// <summary>The preferences file, for messages about what it holds.</summary>
    public static string path => Store.path;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes; the host also calls it at quit.</summary>
    public static void Save() => Store.Save();

    /// <summary>Switches to the file at <paramref name="path"/>, read at first use. Unsaved changes to the previous file are dropped.</summary>
    internal static void Configure(string path) => s_store = new PreferenceStore(path);
}
