/*
 * Checks pausing, resuming and restarting on a parent particle system with one child, both
 * looping. Each test runs frames, gives the parent a command and then reads the state and clock of
 * either system.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering;

public sealed class ParticlePauseTests : IDisposable
{
    readonly SceneFixture _game = new(frameTime: 0.1f);
    readonly ParticleSystem _parent;
    readonly ParticleSystem _child;

    public ParticlePauseTests()
    {
        _parent = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        var child = new SceneObject("Sparks");
        child.transform.SetParent(_parent.transform);
        _child = child.AddComponent<ParticleSystem>();
        _parent.loop = _child.loop = true;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void PauseHoldsTheSystemAndItsChildrenAndPlayResumesWhereTheyStood()
    {
        _game.host.RunFrames(5);
        _parent.Pause();
        // Read before five more frames run; the exact comparison below holds only if the clock
        // stands still.
        float held = _parent.time;
        _game.host.RunFrames(5);
        Assert.Equal((false, true, held, true), (_parent.isPlaying, _parent.isPaused, _parent.time, _child.isPaused));

        _parent.Play();
        // No frame has run since Play, so a resumed clock still shows the held time.
        Assert.Equal((true, false, held, true), (_parent.isPlaying, _parent.isPaused, _parent.time, _child.isPlaying));
        Assert.Equal(held, _child.time);
    }

    [Fact]
    public void PlayAfterAStopRestartsAndPauseWithoutChildrenLeavesThemRunning()
    {
        _game.host.RunFrames(5);
        _parent.Pause(withChildren: false);
        Assert.True(_child.isPlaying);
        // Stop is what makes the next Play start from zero; after a pause alone it would resume.
        _parent.Stop();
        _parent.Play();
        Assert.Equal(0f, _parent.time);
    }
}
