using System.Globalization;
using Kestrune.Common;
using Kestrune.UI;
using Platform.Scenes;
using Velmora.UI;

namespace Velmora.App.Tests;

/// <summary>The shipped loading scene, headless: its progress bar follows the start-up into the game scene.</summary>
public sealed class LoadingSceneTests : IDisposable
{
    readonly ShippedGame _game = new("LoadingScene");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheBarRisesToAHundredPercentByTheTimeTheGameSceneIsUp()
    {
        _game.host.RunFrame();
        var bar = Assert.Single(SceneManager.FindObjectsOfType<LoadingProgressView>()).progressBar;
        Assert.NotNull(bar);
        Assert.Same(bar, Assert.Single(SceneManager.FindObjectsOfType<TextProgressBar>()));
        var label = bar.text!;
        var shown = new List<int> { Percent(label.text) };
        label.textChanged += changed => shown.Add(Percent(changed.text));
        var manager = Assert.Single(SceneManager.FindObjectsOfType<InitializationManager>());

        Assert.True(_game.host.RunUntil(() => manager.isInitializationFinished, maxFrames: 3_000), "start-up never finished");

        Assert.True(SceneManager.IsLoaded("Game"));
        Assert.Equal((1f, "100%"), (bar.normalizedValue, label.text));
        // It starts short of full and never goes back.
        Assert.True(shown[0] < 100, string.Join(", ", shown));
        Assert.Equal(shown.Order(), shown);
        Assert.True(_game.host.RunUntil(() => !SceneManager.IsLoaded("LoadingScene"), maxFrames: 600), "the loading scene stayed");
        // A fresh data folder has no remote values, which start-up tells once; nothing else may be reported.
        Assert.All(_game.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));
    }

    static int Percent(string label)
    {
        Assert.EndsWith("%", label);
        return int.Parse(label[..^1], CultureInfo.CurrentCulture);
    }
}
