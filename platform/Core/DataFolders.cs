namespace Platform.Core;

/// <summary>
/// Resolves the folders the game writes to: the XDG data and config folders, or everything under
/// one folder given by <c>--data-dir</c> so tests and CI run isolated.
/// </summary>
/// <remarks>
/// The game loop configures the runtime in this order, each step using the one before:
/// <c>DataFolders.Configure(options.dataDirectory, options.applicationFolder)</c>, <c>Log.Configure(DataFolders.logPath, options.logToConsole, () => Time.realtimeSinceStartupAsDouble)</c>,
/// <c>PlayerPrefs.Configure(DataFolders.preferencesPath)</c>, <c>Application.Configure(options, broadcaster)</c>.
/// </remarks>
public static class DataFolders
{
    const string PreferencesFile = "prefs.json";

    static DataPaths? s_paths;

    /// <summary>Saves and other per-user data.</summary>
    public static string persistentDataPath => Paths.dataDirectory;

    public static string preferencesPath => Paths.preferencesPath;

    public static string logPath => Paths.logPath;

    // Unconfigured use (tools, early start-up) gets the user's folders without creating them.
    static DataPaths Paths => s_paths ??= ResolveForUser(null, PlatformOptions.DefaultApplicationFolder);

    /// <summary>Resolves the folders (null override: the user's XDG folders) and creates them.</summary>
    /// <exception cref="DataFolderException">A folder can't be created; nothing is configured.</exception>
    internal static void Configure(string? dataDirectoryOverride, string applicationFolder)
    {
        var paths = ResolveForUser(dataDirectoryOverride, applicationFolder);
        Create(paths.dataDirectory, "data");
        var preferencesFolder = Path.GetDirectoryName(paths.preferencesPath);
        if (!string.IsNullOrEmpty(preferencesFolder))
            Create(preferencesFolder, "preferences");
        s_paths = paths;
    }

    static void Create(string folder, string purpose)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException($"The {purpose} folder {folder} can't be used: {Reason(folder, e)}.", e);
        }
    }

    // The runtime's own message for a file in the way is vague ("Not a directory"), so name the file.
    static string Reason(string folder, Exception e)
    {
        for (var path = folder; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (File.Exists(path))
                return path == folder ? "it is a file, not a folder" : $"{path} is a file, not a folder";
            if (Directory.Exists(path))
                break;
        }
        return e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.');
    }

    /// <summary>
    /// The pure rule. XDG variables that are unset, empty or relative are ignored, as the XDG rules ask.
    /// </summary>
    internal static DataPaths Resolve(string? overrideDir, string applicationFolder, Func<string, string?> getEnv, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return new DataPaths(overrideDir, Path.Combine(overrideDir, PreferencesFile));

        var dataHome = XdgFolder(getEnv("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
        var configHome = XdgFolder(getEnv("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        return new DataPaths(
            Path.Combine(dataHome, applicationFolder),
            Path.Combine(configHome, applicationFolder, PreferencesFile));
    }

    static string? XdgFolder(string? value) =>
        !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : null;

    static DataPaths ResolveForUser(string? overrideDir, string applicationFolder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Path.GetTempPath();
            Log.Warning($"No home folder is set; keeping game data under {home}.");
        }
        var fullOverride = string.IsNullOrWhiteSpace(overrideDir) ? null : Path.GetFullPath(overrideDir);
        return Resolve(fullOverride, applicationFolder, Environment.GetEnvironmentVariable, home);
    }
}
