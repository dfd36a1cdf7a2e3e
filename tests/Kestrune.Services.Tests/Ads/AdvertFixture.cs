using Kestrune.Ads;
using Kestrune.Common;
using Platform.Core;
using Platform.Hosting;
using Platform.Serialization;

namespace Kestrune.Services.Tests.Ads;

/// <summary>
/// A headless game holding the settings, an advert manager and its adapter (the local one, or <see cref="FakeAdNetwork"/>),
/// on a data folder that a second fixture may take over to play a restart. Manual wall clock, 0.1 s frames, log recorded.
/// </summary>
internal sealed class AdvertFixture : IDisposable
{
    public const string LocalAdapter = "Kestrune.Ads.AdSdkAdapter";
    public static readonly string FakeAdapter = typeof(FakeAdNetwork).FullName!;

    readonly bool _ownsFolder;
    readonly List<LogEntry> _log = [];

    /// <param name="folder">The folder of an earlier run, to start again on its data; null for a new one.</param>
    public AdvertFixture(string adapterType, string? folder = null, string adapterFields = "")
    {
        _ownsFolder = folder is null;
        this.folder = folder ?? Path.Combine(Path.GetTempPath(), "kestrune-ads-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(this.folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "assets"));
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "assets", "GameSettings.json"), """{ "$type": "Kestrune.Common.GameSettings", "$name": "GameSettings" }""");
        File.WriteAllText(Path.Combine(content, "assets", "Adapter.json"), $$"""{ "$type": "{{adapterType}}", "$name": "Adapter"{{adapterFields}} }""");
        File.WriteAllText(Path.Combine(content, "assets", "AdManager.json"), """
            { "$type": "Kestrune.Ads.AdManager", "$name": "AdManager", "_adAdapter": { "$asset": "Adapter" },
              "_settings": { "$asset": "GameSettings" }, "_adShortenAmount": 30 }
            """);
        TypeRegistry.RegisterAssembly(typeof(Util).Assembly);
        TypeRegistry.RegisterAssembly(typeof(AdManager).Assembly);
        TypeRegistry.RegisterAssembly(typeof(AdvertFixture).Assembly);
        Log.messageLogged += Record;
        host = new HeadlessHost(new PlatformOptions
        {
            dataDirectory = Path.Combine(this.folder, "data"),
            contentDirectory = content,
            wallClock = clock,
            reachability = new ManualReachability(),
            logToConsole = false,
        }, 0.1f);
        var errors = host.loop.LoadContent(logEach: false);
        Assert.True(errors.count == 0, errors.ToString());
        manager = host.loop.assets.Get<AdManager>("AdManager");
        settings = host.loop.assets.Get<GameSettings>("GameSettings");
    }

    public string folder { get; }

    public HeadlessHost host { get; }

    public ManualWallClock clock { get; } = new();

    public AdManager manager { get; }

    public GameSettings settings { get; }

    /// <summary>Writes a scene into the content and loads it.</summary>
    public void LoadScene(string name, string json)
    {
        File.WriteAllText(Path.Combine(folder, "content", "scenes", name + ".scene.json"), json);
        Assert.NotNull(Platform.Scenes.SceneManager.LoadScene(name));
    }

    public T Adapter<T>() where T : AdNetworkAdapter => (T)manager.adAdapter!;

    public IReadOnlyList<LogEntry> log
    {
        get { lock (_log) return [.. _log]; }
    }

    public IEnumerable<string> Logged(LogLevel level) => log.Where(e => e.level == level).Select(e => e.message);

    public void RunFrame() => host.RunFrame();

    public void RunFrames(int count) => host.RunFrames(count);

    public bool RunUntil(Func<bool> predicate, int maxFrames = 1000) => host.RunUntil(predicate, maxFrames);

    /// <summary>Moves the wall clock on and runs a frame, so waits on it are checked.</summary>
    public void Wait(double seconds)
    {
        clock.Advance(seconds);
        host.RunFrame();
    }

    void Record(LogEntry entry)
    {
        lock (_log) _log.Add(entry);
    }

    public void Dispose()
    {
        host.Dispose();
        Log.messageLogged -= Record;
        if (_ownsFolder) DeleteFolder(folder);
    }

    public static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
