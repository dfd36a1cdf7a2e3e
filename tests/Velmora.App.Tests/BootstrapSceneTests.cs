using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Bootstrap;

namespace Velmora.App.Tests;

/// <summary>The shipped bootstrap scene, loaded as the game loads it, wired up and drawing.</summary>
public sealed class BootstrapSceneTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly HeadlessHost _host;
    readonly List<string> _problems = [];

    public BootstrapSceneTests()
    {
        _host = new HeadlessHost(new PlatformOptions
        {
            applicationFolder = Launcher.ApplicationFolder,
            dataDirectory = _folder.path,
            contentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
            logToConsole = false,
        });
        Log.messageLogged += OnLogged;
        Assert.True(Launcher.Boot(_host.loop, "Bootstrap", TextWriter.Null, TextWriter.Null));
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        _host.Dispose();
        _folder.Dispose();
    }

    void OnLogged(LogEntry entry)
    {
        if (entry.level >= LogLevel.Warning) _problems.Add(entry.FormatLine());
    }

    ScreenText Text(string objectName) =>
        Assert.Single(SceneManager.FindObjectsOfType<ScreenText>(), t => t.name == objectName);

    [Fact]
    public void LoadsWithoutProblemsAndShowsTheTitleAndTheSceneName()
    {
        _host.RunFrames(2);

        Assert.Empty(_problems);
        Assert.Equal("Velmora", Text("Title").displayedText);
        Assert.Equal("Scene: Bootstrap", Text("SceneName").displayedText);
    }

    [Fact]
    public void TheStatusEventIsBoundToTheStatusText()
    {
        var reports = new List<string>();
        SceneManager.FindObjectOfType<BootstrapStatus>()!.onStatus.AddListener(reports.Add);

        _host.RunFrames(61);

        Assert.True(reports.Count >= 2, $"expected reports every half second, got {reports.Count}");
        Assert.Equal(reports[^1], Text("Status").text);
        Assert.Matches(@"^Frame \d+ · \d+\.\d s$", Text("Status").text);
    }

    [Fact]
    public void TheBackgroundDrawsBehindTheTexts()
    {
        var renderers = new List<Renderer>();
        _host.loop.renderers.GetRenderers(renderers);

        Assert.Equal(4, renderers.Count);
        Assert.IsType<SceneBackground>(renderers[0]);
        Assert.All(renderers.Skip(1), r => Assert.IsType<ScreenText>(r));
    }
}
