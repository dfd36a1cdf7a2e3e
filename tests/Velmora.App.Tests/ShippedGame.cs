using Kestrune.Common.Persistence;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.App.Tests;

/// <summary>
/// The shipped content in a headless host with a fresh data folder, booted into one scene as the game boots; every
/// warning or error logged meanwhile is kept in <see cref="problems"/>. <paramref name="prepareDataFolder"/> may
/// put files into the data folder before the game starts. Given a <paramref name="dataFolder"/>, the game runs on
/// that folder and leaves it in place (the caller owns it), so a second game can boot on what the first one saved;
/// given a <paramref name="wallClock"/>, wall-clock time moves only when the test moves it.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    readonly TempFolder? _folder;
    readonly List<string> _problems = [];

    /// <summary>
    /// Boots the whole game from the loading scene on the folder and runs it until saving is on and the starting
    /// buildings stand. Standing still, the economy's clock is held from the moment it exists, so nothing is produced
    /// or delivered meanwhile and only what the test does moves the game; the caller sets the scale back. Without a
    /// clock the game reads the real one.
    /// </summary>
    public static ShippedGame Playable(string dataFolder, ManualWallClock? clock, bool standStill)
    {
        var game = new ShippedGame("LoadingScene", dataFolder: dataFolder, wallClock: clock);
        try
        {
            if (standStill)
            {
                Assert.True(game.host.RunUntil(() => SceneManager.FindObjectOfType<RoutineEngineRunner>() is not null, 8000), "the economy never started");
                Engine.timeScale = 0f;
            }
            Assert.True(game.host.RunUntil(() => SceneManager.FindObjectOfType<SerializerController>() is { isSaveEnabled: true }
                && SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5, 8000), string.Join("\n", game.problems));
            game.host.RunFrames(2);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public ShippedGame(string sceneName, Action<string>? prepareDataFolder = null, string? dataFolder = null, IWallClock? wallClock = null)
    {
        _folder = dataFolder is null ? new TempFolder() : null;
        this.dataFolder = dataFolder ?? _folder!.path;
        prepareDataFolder?.Invoke(this.dataFolder);
        host = new HeadlessHost(new PlatformOptions
        {
            applicationFolder = Launcher.ApplicationFolder,
            dataDirectory = this.dataFolder,
            contentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
            logToConsole = false,
            wallClock = wallClock ?? SystemWallClock.instance,
        });
        Log.messageLogged += OnLogged;
        Assert.True(Launcher.Boot(host.loop, sceneName, TextWriter.Null, TextWriter.Null));
    }

    public HeadlessHost host { get; }

    /// <summary>The game's data folder, removed with the game unless the caller gave it.</summary>
    public string dataFolder { get; }

    public IReadOnlyList<string> problems => _problems;

    void OnLogged(LogEntry entry)
    {
        if (entry.level >= LogLevel.Warning) _problems.Add(entry.FormatLine());
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        host.Dispose();
        _folder?.Dispose();
    }
}
