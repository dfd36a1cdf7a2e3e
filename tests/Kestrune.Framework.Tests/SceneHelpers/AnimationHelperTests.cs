/*
 * Checks that animation events reach a clip player and that an animator state's randomizer draws
 * its parameter at the right moments. The scenes are built in code and stepped by hand through the
 * fixture, so a value depends on how many frames have run. The animator tests share two helpers:
 * one builds a controller with a randomizing state and a plain one, the other samples the
 * parameter after each frame.
 */
using System.Numerics;
using Kestrune.Common;
using Platform.Animation;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.SceneHelpers;

public sealed class AnimationHelperTests : IDisposable
{
    readonly GameFixture _game = new();

    /// <summary>
    /// The fixed seed gives the same draws on each run, so tests that count distinct values do not
    /// depend on chance.
    /// </summary>
    public AnimationHelperTests() => Util.SeedRandom(99);

    public void Dispose()
    {
        _game.Dispose();
        // The random source is static and outlives this test, so it is reseeded from the clock to
        // keep the fixed sequence from leaking into later tests.
        Util.SeedRandom(Environment.TickCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnimationEventsPlayOrBlendByName(bool blend)
    {
        var obj = new SceneObject("Chest");
        var relay = obj.AddComponent<AnimationEventInterface>();
        relay.Blend = blend;
        // No player is added by hand: adding the relay brings one along.
        var player = obj.GetComponent<ClipPlayer>()!;
        player.clips.Add(_game.loop.assets.Create<AnimationClip>("Open"));

        relay.Play("Open");

        Assert.True(player.isPlaying);
        Assert.Equal("Open", player.currentClip);
        Assert.Equal(blend, player.blending);
    }

    [Fact]
    public void PlayingAClipTheyDontKnowAddsItUnderItsName()
    {
        var relay = new SceneObject("Chest").AddComponent<AnimationEventInterface>();
        var player = relay.GetComponent<ClipPlayer>()!;
        var shake = _game.loop.assets.Create<AnimationClip>("Shake");

        relay.Play(shake);

        Assert.Same(shake, player.GetClip("Shake"));
        Assert.Equal("Shake", player.currentClip);
        Assert.True(player.isPlaying);
    }

    Animator MakeAnimator(float idleLength, bool idleLoops)
    {
        var controller = _game.loop.assets.Create<AnimatorController>("Face");
        controller.states.Add(new AnimatorState
        {
            name = "Idle",
            length = idleLength,
            loop = idleLoops,
            behaviours = [new AnimatorParameterRandomizer { parameterName = "Blink", range = new Vector2(10f, 20f) }],
        });
        controller.states.Add(new AnimatorState { name = "Still" });
        var animator = new SceneObject("Face").AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    List<float> BlinkPerFrame(Animator animator, int frames)
    {
        var values = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            _game.RunFrame();
            values.Add(animator.GetFloat("Blink"));
        }
        return values;
    }

    [Fact]
    public void AShortLoopingStateSetsItsParameterOncePerFrameAndStopsOnExit()
    {
        var animator = MakeAnimator(idleLength: 0f, idleLoops: true);

        animator.Play("Idle");
        float onEnter = animator.GetFloat("Blink");
        var looping = BlinkPerFrame(animator, 5);
        animator.Play("Still");
        // The reference is read after the switch, so the check holds whether or not leaving the
        // state draws once more.
        float atExit = animator.GetFloat("Blink");
        var after = BlinkPerFrame(animator, 3);

        Assert.InRange(onEnter, 10f, 20f);
        Assert.All(looping, v => Assert.InRange(v, 10f, 20f));
        // One draw on entry plus one for each of five frames gives six different values.
        Assert.Equal(6, looping.Prepend(onEnter).Distinct().Count());
        Assert.All(after, v => Assert.Equal(atExit, v));
    }

    [Fact]
    public void ALoopingStateRedrawsEveryStateLength()
    {
        var animator = MakeAnimator(idleLength: 0.25f, idleLoops: true);

        animator.Play("Idle");
        var values = new List<float> { animator.GetFloat("Blink") };
        values.AddRange(BlinkPerFrame(animator, 6));

        // Drawn on entry, then on the first frame a quarter second of real time on (0.3 s), and again (0.6 s).
        Assert.Equal(3, values.Distinct().Count());
        // Index 0 is the entry and index n the value after frame n: 0 to 2 share the first draw, 3
        // to 5 the second, and 6 holds the third.
        Assert.Equal(values[0], values[2]);
        Assert.NotEqual(values[2], values[3]);
        Assert.Equal(values[3], values[5]);
        Assert.NotEqual(values[5], values[6]);
    }

    [Fact]
    public void AStateThatDoesNotLoopSetsItsParameterOnce()
    {
        var animator = MakeAnimator(idleLength: 0f, idleLoops: false);

        animator.Play("Idle");
        float onEnter = animator.GetFloat("Blink");

        Assert.InRange(onEnter, 10f, 20f);
        // A looping state of length 0 would redraw each frame, so equal values here come from the
        // loop flag.
        Assert.All(BlinkPerFrame(animator, 3), v => Assert.Equal(onEnter, v));
    }
}
