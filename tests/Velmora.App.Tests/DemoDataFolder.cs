namespace Velmora.App.Tests;

/// <summary>
/// The data folder a test leaves its save in for a developer to open the window on: the folder the environment
/// variable <see cref="Variable"/> names, kept afterwards, else a fresh temporary one, removed. A named folder must be
/// absolute and new or empty: someone's save in it is never overwritten.
/// </summary>
internal sealed class DemoDataFolder : IDisposable
{
    public const string Variable = "VELMORA_SAVE_DEMO_DIR";

    readonly TempFolder? _temporary;

    /// <summary>Unset or empty gives a temporary folder.</summary>
    /// <exception cref="InvalidOperationException">The named folder is relative or already holds something.</exception>
    public DemoDataFolder(string? named)
    {
        if (string.IsNullOrEmpty(named))
        {
            _temporary = new TempFolder();
            path = _temporary.path;
            return;
        }
        // Relative to the test run's folder would hide the save somewhere under bin/.
        if (!Path.IsPathFullyQualified(named))
            throw new InvalidOperationException($"{Variable} names \"{named}\", a relative path; give an absolute one");
        if (Directory.Exists(named) && Directory.EnumerateFileSystemEntries(named).Any())
            throw new InvalidOperationException($"{Variable} names {named}, which already holds files; give a new or empty folder, so no save is overwritten");
        if (File.Exists(named))
            throw new InvalidOperationException($"{Variable} names {named}, which is a file; give a new or empty folder");
        Directory.CreateDirectory(named);
        path = named;
    }

    public static DemoDataFolder FromEnvironment() => new(Environment.GetEnvironmentVariable(Variable));

    public string path { get; }

    /// <summary>True when the folder was named and stays after the test.</summary>
    public bool isKept => _temporary is null;

    public void Dispose() => _temporary?.Dispose();
}
