/*
 * Runs the bootstrap scene without a window and checks its texts, its status event and its drawing
 * order. The test framework makes a new instance for each test, so each one boots its own game and
 * disposes it afterwards.
 */
using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Bootstrap;

namespace Velmora.App.Tests;

/// <summary>The shipped bootstrap scene, loaded as the game loads it, wired up and drawing.</summary>
public sealed class BootstrapSceneTests : IDisposable
{
    readonly ShippedGame _game = new("Bootstrap");

    public void Dispose() => _game.Dispose();

    HeadlessHost _host => _game.host;

    IReadOnlyList<string> _problems => _game.problems;

    /// <summary>
    /// Fails unless exactly one text object has the name, so a duplicate in the scene shows up too.
    /// </summary>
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
        // The listener joins before the frames run, so the last report it collects can be compared
        // with what the label shows.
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

        // One background and three texts; the list's order matters here, with the background
        // first.
        Assert.Equal(4, renderers.Count);
        Assert.IsType<SceneBackground>(renderers[0]);
        Assert.All(renderers.Skip(1), r => Assert.IsType<ScreenText>(r));
    }
}
