/*
 * Builds a headless host over a temporary folder of its own, with content and data kept apart and
 * a ManualWallClock as its wall clock. The constructor registers the assemblies and then creates
 * the host; after that LoadAssets writes files and loads them, Create makes an asset directly, and
 * Dispose ends the host and deletes the folder.
 */
using Platform.Assets;
using Platform.Core;
using Platform.Hosting;
using Platform.Serialization;

namespace Velmora.Game.Tests.State;

/// <summary>A headless game with a manual wall clock and a fresh data folder, for making state assets.</summary>
internal sealed class StateWorld : IDisposable
{
    /// <summary>
    /// The GUID keeps worlds that run at the same time out of each other's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-state-tests-" + Guid.NewGuid().ToString("N"));

    public StateWorld()
    {
        contentDirectory = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(contentDirectory, "assets"));
        TypeRegistry.RegisterAssembly(typeof(Velmora.Core.GameState).Assembly);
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

    /// <summary>
    /// Set by its initializer, which runs before the constructor body hands the clock to the host.
    /// </summary>
    public ManualWallClock clock { get; } = new();

    public string contentDirectory { get; }

    /// <summary>Writes one asset file and loads the content; fails the test on any content error.</summary>
    public void LoadAssets(params (string file, string json)[] assets)
    {
        // Files from earlier calls stay in the folder; the same file name overwrites.
        foreach (var (file, json) in assets) File.WriteAllText(Path.Combine(contentDirectory, "assets", file), json);
        var errors = host.loop.LoadContent(logEach: false);
        Assert.True(errors.count == 0, errors.ToString());
    }

    public T Create<T>(string name) where T : DataAsset => host.loop.assets.Create<T>(name);

    public void Dispose()
    {
        // The host goes first, so that it is done with the folder before the folder is deleted.
        host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
