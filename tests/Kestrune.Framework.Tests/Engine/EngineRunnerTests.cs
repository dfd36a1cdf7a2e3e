/*
 * Covers the tie between the engine and the scene component that drives it: starting, losing and
 * replacing a runner, and the time scale. Frames of the game fixture reach the engine through the
 * runner, so destroying it cuts the old engine off, and the next start brings a new one. Time
 * scale and its change event are static, so tests that subscribe take their handlers off in a
 * finally block to keep them from hearing later tests.
 */
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.IncrementalEngine;

public sealed class EngineRunnerTests : EngineTestBase
{
    [Fact]
    public void StartRefusesWhileARunnerLivesAndReusesOneAlreadyOnTheObject()
    {
        Assert.False(Engine.Start(new SceneObject("Other")));
        Assert.Single(runnerObject.GetComponents<RoutineEngineRunner>());

        // Destroyed immediately, not at the end of the frame, so that the following start finds no
        // living runner.
        PlatformObject.DestroyImmediate(runnerObject.GetComponent<RoutineEngineRunner>());
        var host = new SceneObject("Host");
        var existing = host.AddComponent<RoutineEngineRunner>();

        // The host already carries a runner, and Start takes it over without adding a second.
        Assert.True(Engine.Start(host));
        Assert.Same(existing, Assert.Single(host.GetComponents<RoutineEngineRunner>()));
    }

    [Fact]
    public void DestroyingTheRunnerDiscardsTheEngine()
    {
        var oldEngine = engine;
        var probe = new ProbeObject();
        // The first frame registers and starts the probe, the second gives it its one slice.
        game.RunFrames(2);
        Assert.Single(probe.slices);
        // Set before the handler is attached, so the single raise counted below comes from the
        // reset to 1.
        Engine.timeScale = 3f;
        int raised = 0;
        Action count = () => raised++;
        Engine.onTimeScaleChanged += count;
        try
        {
            PlatformObject.Destroy(runnerObject);
            game.RunFrame();        // the deferred destroy lands at the end of the frame

            Assert.True(Engine.Start(new SceneObject("New engine")));
            Assert.NotSame(oldEngine, engine);
            Assert.Equal(0, engine.instanceCount);
            Assert.Equal(1f, Engine.timeScale);
            Assert.Equal(1, raised);

            var fresh = new ProbeObject();
            game.RunFrames(2);
            Assert.Single(fresh.slices);
            Assert.Single(probe.slices);    // the old registry is never walked again
        }
        finally
        {
            Engine.onTimeScaleChanged -= count;
        }
    }

    [Fact]
    public void ARunnerStartedWhileTheOldOneIsOnlyFlaggedStillGetsAFreshEngine()
    {
        var oldEngine = engine;
        var probe = new ProbeObject();
        Settle();

        // Destroy merely flags the object until the frame ends. The runner still exists when Start
        // is called, yet it must not block the new one or pass on its registry.
        PlatformObject.Destroy(runnerObject);
        Assert.True(Engine.Start(new SceneObject("New engine")));

        Assert.NotSame(oldEngine, engine);
        Assert.False(engine.IsRegistered(probe));
        game.RunFrames(2);
        Assert.Empty(probe.slices);
    }

    [Fact]
    public void EveryTimeScaleWriteRaisesTheChangeEachListenerGuarded()
    {
        var heard = new List<float>();
        Action failing = () => throw new InvalidOperationException("listener broke");
        Action record = () => heard.Add(Engine.timeScale);
        // Subscribed first, so its exception would keep the recording handler from running if the
        // listeners shared one guard.
        Engine.onTimeScaleChanged += failing;
        Engine.onTimeScaleChanged += record;
        try
        {
            Engine.timeScale = 2f;
            // Writing the same value again still raises the event: three writes give 2, 2, 1 and
            // three logged exceptions.
            Engine.timeScale = 2f;
            Engine.timeScale = 1f;
        }
        finally
        {
            Engine.onTimeScaleChanged -= failing;
            Engine.onTimeScaleChanged -= record;
        }

        Assert.Equal([2f, 2f, 1f], heard);
        Assert.Equal(3, LoggedExceptions().Count());
    }

    /// <summary>
    /// The refused write must leave the scale at 1, not store the value and then throw.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ANonFiniteTimeScaleIsRefused(float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.timeScale = scale);
        Assert.Equal(1f, Engine.timeScale);
    }
}
