using Platform.Core;
using Platform.Hosting;

namespace Velmora.App.Tests;

/// <summary>
/// The shipped content in a headless host with a fresh data folder, booted into one scene as the game boots; every
/// warning or error logged meanwhile is kept in <see cref="problems"/>. <paramref name="prepareDataFolder"/> may
/// put files into the data folder before the game starts.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    readonly TempFolder _folder = new();
    readonly List<string> _problems = [];

    public ShippedGame(string sceneName, Action<string>? prepareDataFolder = null)
    {
        prepareDataFolder?.Invoke(_folder.path);
        host = new HeadlessHost(new PlatformOptions
        {
            applicationFolder = Launcher.ApplicationFolder,
            dataDirectory = _folder.path,
            contentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
            logToConsole = false,
        });
        Log.messageLogged += OnLogged;
        Assert.True(Launcher.Boot(host.loop, sceneName, TextWriter.Null, TextWriter.Null));
    }

    public HeadlessHost host { get; }

    /// <summary>The game's data folder, removed with the game.</summary>
    public string dataFolder => _folder.path;

    public IReadOnlyList<string> problems => _problems;

    void OnLogged(LogEntry entry)
    {
        if (entry.level >= LogLevel.Warning) _problems.Add(entry.FormatLine());
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        host.Dispose();
        _folder.Dispose();
    }
}
