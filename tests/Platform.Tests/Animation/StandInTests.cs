/*
 * Runs animators, clip players, cameras and particle systems inside a test game loop and checks
 * the state that game code can read back. Each test builds its objects in code or from JSON
 * content, advances the loop by a few frames of 0.1 s, and then reads times, flags, recorded calls
 * or logged warnings. Objects whose settings must be in place before they wake are built dormant
 * and then instantiated, because the copy is what wakes and starts.
 */
using Platform.Animation;
using Platform.Assets;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;

namespace Platform.Tests.Animation;

/// <summary>Animator, clip player, camera and particle stand-ins: what game code reads of them.</summary>
public sealed class StandInTests : IDisposable
{
    readonly SceneFixture _game = new();

    /// <summary>
    /// The controller JSON names StateProbe by its full type name, so this assembly is registered
    /// before any test loads content.
    /// </summary>
    public StandInTests() => TypeRegistry.RegisterAssembly(typeof(StandInTests).Assembly);

    public void Dispose() => _game.Dispose();

    [Serializable]
    public sealed class StateProbe : StateMachineBehaviour
    {
        public string label = "";
        /// <summary>
        /// Each copy of the behaviour writes to its own list, which lets a test tell which
        /// animator's copy was called.
        /// </summary>
        public readonly List<string> calls = [];

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            calls.Add($"{label} enter {stateInfo.name} on {animator.name}");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            calls.Add($"{label} exit {stateInfo.name} on {animator.name}");
    }

    [Fact]
    public void AnimatorsFromDataEnterTheirDefaultStateAndCallTheirOwnBehaviourCopies()
    {
        _game.WriteContent("assets/Walker.json", """
            { "$type": "Platform.Animation.AnimatorController", "$name": "Walker",
              "states": [
                { "name": "Idle", "length": 2, "loop": true,
                  "behaviours": [ { "$type": "Platform.Tests.Animation.StandInTests+StateProbe", "label": "idle" } ] },
                { "name": "Walk", "length": 0.5,
                  "behaviours": [ { "$type": "Platform.Tests.Animation.StandInTests+StateProbe", "label": "walk" } ] } ] }
            """);
        Assert.Equal(0, _game.loop.LoadContent(logEach: false).count);
        var controller = _game.loop.assets.Get<AnimatorController>("Walker");

        var first = MakeAnimator("First", controller);
        var second = MakeAnimator("Second", controller);
        _game.RunFrames(5);
        first.Play("Walk");

        // The enter call was recorded during Instantiate, before MakeAnimator renamed the copy,
        // hence "(Clone)"; the exit came after the rename. The walk state's probe keeps a separate
        // list, so its enter call is not expected here.
        Assert.Equal(["idle enter Idle on First(Clone)", "idle exit Idle on First"], first.GetBehaviour<StateProbe>()!.calls);
        Assert.Equal(["idle enter Idle on Second(Clone)"], second.GetBehaviour<StateProbe>()!.calls);
        // The behaviour held by the shared controller asset must stay untouched, since both
        // animators run copies of it.
        Assert.Empty(((StateProbe)controller.states[0].behaviours[0]).calls);
        Assert.True(first.currentState.IsName("Walk"));
        // Play switches state at once and starts it from zero; no frame has run since.
        Assert.Equal(0f, first.currentState.normalizedTime);
        // Five frames of 0.1 s make 0.5 s, a quarter of Idle's length of 2 s.
        Assert.Equal(0.25f, second.currentState.normalizedTime, 3);
    }

    static Animator MakeAnimator(string name, AnimatorController controller)
    {
        // Built dormant so the controller is set before the animator wakes, as a loaded scene would do.
        var obj = SceneObject.CreateDormant(name);
        obj.AddComponent<Animator>().controller = controller;
        var copy = PlatformObject.Instantiate(obj);
        // Renaming has to wait until the copy exists, and by then the default state has already
        // been entered under the clone's name.
        copy.name = name;
        return copy.GetComponent<Animator>()!;
    }

    [Fact]
    public void AnimatorParametersAndUnknownStates()
    {
        var animator = new SceneObject("A").AddComponent<Animator>();
        animator.SetFloat("speed", 1.5f);

        animator.Play("Nowhere");

        Assert.Equal(1.5f, animator.GetFloat("speed"));
        Assert.Equal(0f, animator.GetFloat("unset"));
        // This animator was given no controller, so the failed Play leaves it in no state and only
        // a warning tells of it.
        Assert.False(animator.isInState);
        Assert.Contains(_game.log.At(LogLevel.Warning), e => e.message.Contains("no state Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void ClipPlayerPlaysClipsByAssetNameOrAddedNameAndStopsAtTheEndOfAOneShot()
    {
        var wave = _game.loop.assets.Create<AnimationClip>("Wave");
        wave.length = 0.25f;
        var player = new SceneObject("P").AddComponent<ClipPlayer>();
        player.clips.Add(wave);
        // The same clip now answers to two names: its asset name through the list and "Hello"
        // through AddClip.
        player.AddClip(wave, "Hello");

        Assert.True(player.Play("Hello"));
        // Two frames reach 0.2 s, still inside the 0.25 s clip; the third reaches 0.3 s and ends
        // it.
        _game.RunFrames(2);
        Assert.True(player.isPlaying);
        _game.RunFrame();
        Assert.False(player.isPlaying);

        Assert.True(player.Blend("Wave"));
        Assert.True(player.blending);
        player.Rewind();
        player.Sample();
        player.Stop();
        // Only the explicit Sample call counts; the three frames played earlier add nothing to
        // sampleCount.
        Assert.Equal(1, player.sampleCount);
        Assert.False(player.Play("Missing"));
    }

    [Fact]
    public void ClipPlayerSamplesANamedClipAtItsTimeWithoutPlayingIt()
    {
        // The curve names no path or property, and the assertions below show that it then moves
        // the player's own transform.
        static AnimationClip Slide(string name, float from, float to) => new()
        {
            name = name,
            curves = [new TransformCurve { keys = [new Keyframe(0f, new(from, 0f, 0f)), new Keyframe(1f, new(to, 0f, 0f))] }],
        };
        var player = new SceneObject("P").AddComponent<ClipPlayer>();
        player.clips.Add(Slide("Out", 0f, 1f));
        player.AddClip(Slide("Rest", 4f, 6f), "Rest");
        player.Play("Out");
        _game.RunFrames(2);

        Assert.True(player.Sample("Rest"));
        // Two frames of "Out" put the time at 0.2 s, and "Rest" runs from 4 to 6 in 1 s, so X is 4
        // + 2 × 0.2 = 4.4.
        Assert.Equal(4.4f, player.transform.localPosition.X, 5);
        player.Rewind();
        Assert.True(player.Sample("Rest"));
        // Rewind takes the time back to 0, where "Rest" has its first key at 4.
        Assert.Equal(4f, player.transform.localPosition.X);
        // Sampling another clip must not change which clip is current or stop it.
        Assert.Equal("Out", player.currentClip);
        Assert.True(player.isPlaying);

        Assert.False(player.Sample("Missing"));
        Assert.Contains(_game.log.At(LogLevel.Warning), e => e.message.Contains("No clip named Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledOneTaggedMainCamera()
    {
        var untagged = new SceneObject("Plain").AddComponent<Camera>();
        Assert.Null(Camera.main);

        var tagged = new SceneObject("Main") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        // Disabling the tagged camera leaves none: the enabled but untagged camera is not used as
        // a fallback.
        Assert.Null(Camera.main);
        Assert.NotNull(untagged);
    }

    [Fact]
    public void ParticlesPlayOnAwakeAndStopAfterTheirDurationUnlessLooping()
    {
        // Built dormant so that duration and loop are set before the system wakes; the
        // instantiated copies start by themselves, with no call to Play.
        var once = SceneObject.CreateDormant("Once");
        once.AddComponent<ParticleSystem>().duration = 0.25f;
        var looping = SceneObject.CreateDormant("Loop");
        var loop = looping.AddComponent<ParticleSystem>();
        loop.duration = 0.25f;
        loop.loop = true;

        var a = PlatformObject.Instantiate(once).GetComponent<ParticleSystem>()!;
        var b = PlatformObject.Instantiate(looping).GetComponent<ParticleSystem>()!;
        // Four frames make 0.4 s, past the 0.25 s duration, so only the looping system still
        // plays.
        _game.RunFrames(4);

        Assert.False(a.isPlaying);
        Assert.True(b.isPlaying);
    }
}
