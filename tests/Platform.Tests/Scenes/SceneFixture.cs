using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Tests.Core;

namespace Platform.Tests.Scenes;

/// <summary>
/// A headless game on a fresh data folder and a scratch content folder, stepped frame by frame
/// (0.1 s per frame unless told otherwise). Records the log.
/// </summary>
internal sealed class SceneFixture : IDisposable
{
    readonly TempFolder _folder = new();

    public SceneFixture(float frameTime = 0.1f)
    {
        contentDirectory = _folder.Combine("content");
        foreach (var sub in new[] { "assets", "scenes", "templates" })
            Directory.CreateDirectory(Path.Combine(contentDirectory, sub));
        log = new LogCapture();
        host = new HeadlessHost(new PlatformOptions
        {
            dataDirectory = _folder.Combine("data"),
            contentDirectory = contentDirectory,
            logToConsole = false,
        }, frameTime);
        Journal.Clear();
    }

    public HeadlessHost host { get; }

    public GameLoop loop => host.loop;

    public LogCapture log { get; }

    public string contentDirectory { get; }

    public string dataDirectory => _folder.Combine("data");

    public void RunFrame() => host.RunFrame();

    public void RunFrames(int count) => host.RunFrames(count);

    public bool RunUntil(Func<bool> predicate, int maxFrames = 1000) => host.RunUntil(predicate, maxFrames);

    public void WriteContent(string relativePath, string json)
    {
        var path = Path.Combine(contentDirectory, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>Puts dormant roots into the active scene and wakes them together, as a scene load does.</summary>
    public void Activate(params SceneObject[] dormantRoots)
    {
        var scene = SceneManager.activeScene;
        foreach (var root in dormantRoots) root.PlaceInScene(scene);
        Lifecycle.ActivatePlaced(dormantRoots);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        _folder.Dispose();
    }
}
