using Platform.Assets;
using Platform.Core;
using Platform.Hosting;
using Platform.Serialization;

namespace Velmora.Game.Tests;

/// <summary>
/// A headless game for one test: a scratch content folder, a fresh data folder, a manual wall clock, and the game's,
/// framework's and services' types allowed in content. Frames are 0.1 s.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-game-tests-" + Guid.NewGuid().ToString("N"));
    readonly string _assets;

    public GameWorld()
    {
        contentDirectory = Path.Combine(_folder, "content");
        _assets = Path.Combine(contentDirectory, "assets");
        Directory.CreateDirectory(_assets);
        TypeRegistry.RegisterAssembly(typeof(Velmora.World.Map).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Kestrune.Common.Util).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Kestrune.Purchasing.IAPProductState).Assembly);
        host = new HeadlessHost(new PlatformOptions
        {
            dataDirectory = Path.Combine(_folder, "data"),
            contentDirectory = contentDirectory,
            wallClock = clock,
            logToConsole = false,
        }, frameTime: 0.1f);
    }

    public HeadlessHost host { get; }

    public ManualWallClock clock { get; } = new();

    public string contentDirectory { get; }

    /// <summary>Writes the asset files and loads the content; fails the test on any content error.</summary>
    public void LoadAssets(params (string file, string json)[] assets)
    {
        foreach (var (file, json) in assets) File.WriteAllText(Path.Combine(_assets, file), json);
        var errors = host.loop.LoadContent(logEach: false);
        Assert.True(errors.count == 0, errors.ToString());
    }

    public T Get<T>(string name) where T : DataAsset => host.loop.assets.Get<T>(name);

    /// <summary>A live serializer of this world's "GameState" asset to "state.json" in the data folder, as the Core scene saves it.</summary>
    public Kestrune.Common.Persistence.ObjectSerializer StateSaveFile(bool obfuscate = false)
    {
        var obj = new Platform.Scenes.SceneObject("Saver");
        obj.SetActive(false);
        obj.AddComponent<Kestrune.Common.Persistence.JsonAdapter>();
        var serializer = obj.AddComponent<Kestrune.Common.Persistence.ObjectSerializer>();
        serializer.fileName = "state.json";
        serializer.obfuscate = obfuscate;
        serializer.targetObject = Get<Velmora.Core.GameState>("GameState");
        obj.SetActive(true);
        return serializer;
    }

    /// <summary>
    /// Runs frames until the task (file work on the thread pool that finishes on the main thread) has completed,
    /// within a generous real-time bound (a bound, not a measurement), and passes on its failure.
    /// </summary>
    public void Await(Task task)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!task.IsCompleted && DateTime.UtcNow < deadline) host.RunFrames(10);
        Assert.True(task.IsCompleted, "the file work did not end");
        task.GetAwaiter().GetResult();
    }

    public T Create<T>(string name) where T : DataAsset => host.loop.assets.Create<T>(name);

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
