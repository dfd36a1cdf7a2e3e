using Kestrune.Common.Persistence;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.App.Tests;

/// <summary>
/// The shipped game's manager: it starts the one engine run on its own object, plays back nothing at a first
/// start, and plays a resumed absence back in the resume overlay with input blocked meanwhile.
/// </summary>
public sealed class GameManagerSceneTests : IDisposable
{
    readonly List<string> _info = [];

    public GameManagerSceneTests() => Log.messageLogged += OnLogged;

    void OnLogged(LogEntry entry)
    {
        if (entry.level == LogLevel.Info) _info.Add(entry.message);
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        Engine.timeScale = 1f;
    }

    static void Started(ShippedGame game) =>
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectOfType<SerializerController>() is { isSaveEnabled: true }, 8000),
            string.Join("\n", game.problems));

    // The pointer over the middle of the screen, where the map is: the top UI hit, if any, stops it reaching the map.
    static string? TopHitOverTheMap() =>
        Platform.Input.UIRaycasters.Raycast(new System.Numerics.Vector2(Platform.Rendering.Screen.width / 2f, Platform.Rendering.Screen.height / 2f), out var hit) ? hit.sceneObject!.name : null;

    [Fact]
    public void TheManagerStartsTheOneEngineRunOnItsOwnObjectAndAFirstStartPlaysNothingBack()
    {
        using var game = new ShippedGame("LoadingScene", wallClock: new ManualWallClock());
        Started(game);

        Assert.Contains("Engine started succesfully: True", _info);
        var runner = Assert.Single(SceneManager.FindObjectsOfType<RoutineEngineRunner>(includeInactive: true));
        Assert.True(runner.isHolder);
        Assert.Same(GameManager.instance!.sceneObject, runner.sceneObject);
        // Bound to the end of start-up: a new game has no saved moment, so no absence.
        Assert.Contains("Not doing simulation, absence time too short: 00:00:00", _info);
    }

    [Fact]
    public void AResumeAfterHalfAnHourPlaysItBackInTheOverlayWithInputBlockedThenUnloadsIt()
    {
        var clock = new ManualWallClock();
        using var game = new ShippedGame("LoadingScene", wallClock: clock);
        Started(game);
        var simulator = SceneManager.FindObjectOfType<GameSimulator>()!;
        var blocker = SceneManager.FindObjectsOfType<Platform.UI.CanvasRaycaster>(includeInactive: true)
            .Single(r => r.sceneObject.name == "InputBlocker").sceneObject;

        Application.Pause(true);        // saved on pause: the absence counts from here
        game.host.RunFrames(10);
        clock.Advance(TimeSpan.FromMinutes(30));
        Application.Pause(false);

        Assert.True(game.host.RunUntil(() => simulator.isSimulationActive, 120), "the resume overlay played nothing back");
        Assert.True(SceneManager.IsLoaded("Resume"));
        Assert.Equal(50f, Engine.timeScale);
        Assert.True(blocker.activeInHierarchy);
        game.host.RunFrame();       // hits are taken against the canvases last drawn
        Assert.Equal("Shade", TopHitOverTheMap());
        Assert.Contains("Simulation of 00:30:00 started, will play for 5s with scale 50", _info);

        Assert.True(game.host.RunUntil(() => !SceneManager.IsLoaded("Resume"), 5 * 60 + 10), "the overlay stayed past its five seconds");
        Assert.Equal(1f, Engine.timeScale);
        Assert.False(blocker.activeInHierarchy);
        Assert.NotEqual("Shade", TopHitOverTheMap());
        Assert.Contains("Simulation of time 00:30:00 finished with multiplier 7.2", _info);
        Assert.All(game.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));
    }
}
