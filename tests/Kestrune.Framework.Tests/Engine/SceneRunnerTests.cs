using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.IncrementalEngine;

/// <summary>
/// A runner placed in a scene as data, beside code that starts the engine on an object of its own (as the game
/// manager does): the engine must still be driven once a frame, by one runner.
/// </summary>
public sealed class SceneRunnerTests : IDisposable
{
    readonly GameFixture _game = new();

    public SceneRunnerTests()
    {
        // Whatever an earlier test left in the engine goes with a discarded runner.
        var scratch = new SceneObject("Scratch");
        Assert.True(Engine.Start(scratch));
        PlatformObject.DestroyImmediate(scratch);

        _game.WriteContent("scenes/Economy.scene.json", """
            { "objects": [ { "name": "Engine", "components": [ { "$type": "Kestrune.IncrementalEngine.RoutineEngineRunner" } ] } ] }
            """);
        _game.LoadContent();
        Assert.NotNull(SceneManager.LoadScene("Economy"));
    }

    public void Dispose() => _game.Dispose();

    static RoutineEngineRunner SceneRunner() => SceneManager.FindObjectOfType<RoutineEngineRunner>()!;

    [Fact]
    public void AStartElsewhereIsRefusedAndTheSceneRunnerDispatchesOneSliceAFrame()
    {
        var manager = new SceneObject("Manager");

        Assert.False(Engine.Start(manager));
        Assert.Null(manager.GetComponent<RoutineEngineRunner>());
        Assert.True(SceneRunner().isHolder);

        var probe = new ProbeObject();
        _game.RunFrames(4);
        // Registered at the end of the first dispatch, then one slice in each later frame.
        Assert.Equal(3, probe.slices.Count);
    }

    [Fact]
    public void ASecondRunnerWakingBesideTheHolderDrivesNothingAndSaysSo()
    {
        var other = new SceneObject("Other");
        var idle = other.AddComponent<RoutineEngineRunner>();

        Assert.False(idle.isHolder);
        Assert.False(Engine.Start(other));
        var warning = Assert.Single(_game.Logged(LogLevel.Warning));
        Assert.Contains("already driven by the runner on Engine", warning.message);

        var probe = new ProbeObject();
        _game.RunFrames(4);
        Assert.Equal(3, probe.slices.Count);
    }

    [Fact]
    public void DestroyingTheHolderDiscardsTheEngineAndAStartAdoptsTheRunnerLeftOnItsObject()
    {
        var other = new SceneObject("Other");
        var idle = other.AddComponent<RoutineEngineRunner>();
        var oldEngine = Engine.instance;
        var probe = new ProbeObject();
        _game.RunFrames(2);
        Assert.Single(probe.slices);

        PlatformObject.Destroy(SceneRunner().sceneObject);
        _game.RunFrame();

        Assert.True(Engine.Start(other));
        Assert.True(idle.isHolder);
        Assert.Same(idle, Assert.Single(other.GetComponents<RoutineEngineRunner>()));
        Assert.NotSame(oldEngine, Engine.instance);
        var fresh = new ProbeObject();
        _game.RunFrames(3);
        Assert.Equal(2, fresh.slices.Count);
        Assert.Single(probe.slices);    // the old registry is never walked again
    }
}
