using Platform.Assets;
using Platform.Core;
using Platform.Hosting;
using Platform.Serialization;

namespace Velmora.Game.Tests.World;

/// <summary>A headless game with a scratch content folder and a fresh data folder, for world assets read from content.</summary>
internal sealed class WorldFixture : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-world-tests-" + Guid.NewGuid().ToString("N"));
    readonly string _assets;

    public WorldFixture()
    {
        var content = Path.Combine(_folder, "content");
        _assets = Path.Combine(content, "assets");
        Directory.CreateDirectory(_assets);
        TypeRegistry.RegisterAssembly(typeof(Velmora.World.Map).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Kestrune.Common.Util).Assembly);
        host = new HeadlessHost(new PlatformOptions
        {
            dataDirectory = Path.Combine(_folder, "data"),
            contentDirectory = content,
            wallClock = clock,
            logToConsole = false,
        }, frameTime: 0.1f);
    }

    public HeadlessHost host { get; }

    public ManualWallClock clock { get; } = new();

    /// <summary>Writes the asset files and loads the content; fails the test on any content error.</summary>
    public void LoadAssets(params (string file, string json)[] assets)
    {
        foreach (var (file, json) in assets) File.WriteAllText(Path.Combine(_assets, file), json);
        var errors = host.loop.LoadContent(logEach: false);
        Assert.True(errors.count == 0, errors.ToString());
    }

    public T Get<T>(string name) where T : DataAsset => host.loop.assets.Get<T>(name);

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
