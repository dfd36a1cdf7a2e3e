namespace Platform.Core;

/// <summary>Where the game writes: the data folder (saves, log) and the preferences file.</summary>
internal readonly record struct DataPaths(string dataDirectory, string preferencesPath)
{
    public string logPath => Path.Combine(dataDirectory, "log.txt");
}
