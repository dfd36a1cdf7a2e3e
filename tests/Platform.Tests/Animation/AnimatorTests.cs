/*
 * Runs an Animator in a live game fixture and checks which state it ends in and where its clips
 * leave the child transforms. Worker builds a dormant rig with its controller and hands back an
 * instantiated copy; a test sets parameters on that copy, advances _game by whole frames and
 * compares the result with frame time multiplied by speed. Body rests at y 1 while the walk clip
 * puts it between 0 and 0.2, so a y of 1 means no pose was written. Tests of visibility run one
 * frame first, because being out of view or far is only known after a render.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;

namespace Platform.Tests.Animation;

/// <summary>Animator parameters driving transitions, and clips posing named children as time runs.</summary>
public sealed class AnimatorTests : IDisposable
{
    // Frames of 0.1 s unless a test says otherwise; the walk bob rises 0.2 over half a second and comes back.
    readonly SceneFixture _game = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs again before each one, after
    /// _game is created, and registering the same assembly repeatedly has to be harmless.
    /// </summary>
    public AnimatorTests() => TypeRegistry.RegisterAssembly(typeof(AnimatorTests).Assembly);

    /// <summary>
    /// Ends the game that this one test case ran in, so no scene objects or log entries carry over
    /// to the next.
    /// </summary>
    public void Dispose() => _game.Dispose();

    static AnimationClip Clip(string name, bool loop, float length, params TransformCurve[] curves) =>
        new() { name = name, loop = loop, length = length, curves = [.. curves] };

    /// <summary>
    /// The vector's meaning follows the property: a local position, a scale, or for Rotation Euler
    /// angles in degrees, so (0, 0, 90) is a quarter turn about Z.
    /// </summary>
    static TransformCurve Curve(string path, TransformProperty property, params (float time, Vector3 value)[] keys) =>
        new() { path = path, property = property, keys = [.. keys.Select(k => new Keyframe(k.time, k.value))] };

    /// <summary>
    /// If and IfNot conditions are written without a threshold; only the Greater comparison on
    /// Speed passes one.
    /// </summary>
    static AnimatorCondition When(string parameter, AnimatorConditionMode mode, float threshold = 0f) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    /// <summary>
    /// Several conditions on one transition must hold together: Idle to Walk needs both IsWalking
    /// and a Speed above 0. An empty from ties the transition to no named state, which is how Faint
    /// is reached straight from Idle.
    /// </summary>
    static AnimatorTransition Go(string from, string to, params AnimatorCondition[] conditions) =>
        new() { from = from, to = to, conditions = [.. conditions] };

    /// <summary>A worker-like rig: a root with a body and an arm, and states idle, walk, work and faint.</summary>
    static (Animator animator, Transform body, Transform arm) Worker(float speed = 1f,
        AnimatorCullingMode culling = AnimatorCullingMode.AlwaysAnimate, Vector3? drawnAt = null)
    {
        // The keys are absolute local positions, not offsets from the rest pose: once this plays,
        // Body sits at y 0 to 0.2 and not at 1 to 1.2.
        var bob = Clip("Walk", loop: true, 1f, Curve("Body", TransformProperty.Position, (0f, Vector3.Zero), (0.5f, new Vector3(0, 0.2f, 0)), (1f, Vector3.Zero)));
        // The path runs through both levels below the animator's object, because Arm is a child of
        // Body and not of the root.
        var swing = Clip("Work", loop: true, 1f, Curve("Body/Arm", TransformProperty.Rotation, (0f, Vector3.Zero), (0.5f, new Vector3(90, 0, 0)), (1f, Vector3.Zero)));
        // Without looping, the last key at 0.5 s is the pose that stays: 90 degrees about Z.
        var faint = Clip("Faint", loop: false, 0.5f, Curve("Body", TransformProperty.Rotation, (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 90))));
        // Each call builds its own controller, so a test may add states or parameters, or change a
        // speedParameter, without touching another rig.
        var controller = new AnimatorController
        {
            name = "Worker",
            states =
            [
                new AnimatorState { name = "Idle", loop = true },
                new AnimatorState { name = "Walk", loop = true, clip = bob, speedParameter = "Speed" },
                new AnimatorState { name = "Work", loop = true, clip = swing },
                new AnimatorState { name = "Faint", clip = faint },
            ],
            transitions =
            [
                Go("", "Faint", When("IsFainted", AnimatorConditionMode.If)),
                Go("Faint", "Idle", When("IsFainted", AnimatorConditionMode.IfNot)),
                Go("Idle", "Walk", When("IsWalking", AnimatorConditionMode.If), When("Speed", AnimatorConditionMode.Greater, 0f)),
                Go("Walk", "Idle", When("IsWalking", AnimatorConditionMode.IfNot)),
                Go("Idle", "Work", When("Swing", AnimatorConditionMode.If)),
                Go("Work", "Idle", When("Rest", AnimatorConditionMode.If)),
            ],
        };
        // The template stays dormant while it is put together, so components, controller and
        // culling mode are all in place before a live animator exists.
        var root = SceneObject.CreateDormant("Worker");
        var body = SceneObject.CreateDormant("Body");
        body.SetParent(root, worldPositionStays: false);
        // The rest height of 1 lies outside the walk clip's range, which lets the tests tell an
        // untouched Body from a posed one.
        body.transform.localPosition = new Vector3(0, 1, 0);
        var arm = SceneObject.CreateDormant("Arm");
        arm.SetParent(body, worldPositionStays: false);
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        animator.speed = speed;
        animator.cullingMode = culling;
        if (drawnAt is { } position)
        {
            // The root is moved and not Body, because the walk clip writes Body's local position
            // and would overwrite a placement made there.
            root.transform.position = position;
            // Visibility needs something drawn. Rigs made without drawnAt get no renderer, and the
            // tests that use them leave culling out.
            var renderer = body.AddComponent<MeshRenderer>();
            renderer.model = new Model { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
            renderer.material = new Material { name = "Cloth" };
        }
        // The returned transforms are looked up from the copy by child index. Returning body and
        // arm from above would hand out the template's, which the live animator does not pose.
        var live = PlatformObject.Instantiate(root).GetComponent<Animator>()!;
        return (live, live.transform.GetChild(0), live.transform.GetChild(0).GetChild(0));
    }

    /// <summary>
    /// Each case starts in Idle with no parameter set. Greater is strict, so a Speed of 0 does not
    /// walk, and a Speed set as an integer still satisfies the comparison with 0.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string> Parameters => new()
    {
        { "nothing set stays idle", _ => { }, "Idle" },
        { "walking at a speed walks", a => { a.SetBool("IsWalking", true); a.SetFloat("Speed", 1f); }, "Walk" },
        { "walking at speed 0 stays idle", a => a.SetBool("IsWalking", true), "Idle" },
        { "walking at a whole-number speed walks", a => { a.SetBool("IsWalking", true); a.SetInteger("Speed", 2); }, "Walk" },
        { "a trigger swings", a => a.SetTrigger("Swing"), "Work" },
        { "a faint wins over walking", a => { a.SetBool("IsWalking", true); a.SetFloat("Speed", 1f); a.SetBool("IsFainted", true); }, "Faint" },
    };

    /// <summary>
    /// Three frames leave room for more than one transition, so the check is on where the animator
    /// settles and not on the first state it enters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parameters))]
    public void ParametersPickTheState(string because, Action<Animator> set, string expected)
    {
        var (animator, _, _) = Worker();
        set(animator);

        _game.RunFrames(3);

        Assert.True(animator.currentState.IsName(expected), $"{because}: in {animator.currentState.name}");
    }

    /// <summary>
    /// A declared kind stands even after a setter of another kind: Rank stays Int after SetFloat.
    /// An undeclared name takes the kind of its setter, even when the value set is 0 or false. A
    /// reset trigger is unknown again, although a transition's condition names it.
    /// </summary>
    public static TheoryData<string, Action<Animator>, AnimatorControllerParameterType?> ParameterKinds => new()
    {
        { "Rank", _ => { }, AnimatorControllerParameterType.Int },
        { "Rank", a => a.SetFloat("Rank", 1f), AnimatorControllerParameterType.Int },
        { "Speed", a => a.SetFloat("Speed", 0f), AnimatorControllerParameterType.Float },
        { "Floor", a => a.SetInteger("Floor", 3), AnimatorControllerParameterType.Int },
        { "IsWalking", a => a.SetBool("IsWalking", false), AnimatorControllerParameterType.Bool },
        { "Swing", a => a.SetTrigger("Swing"), AnimatorControllerParameterType.Trigger },
        { "Swing", a => { a.SetTrigger("Swing"); a.ResetTrigger("Swing"); }, null },
        { "Nothing", _ => { }, null },
    };

    [Theory]
    [MemberData(nameof(ParameterKinds))]
    public void AParametersKindIsWhatTheControllerDeclaresElseWhatWasSet(string parameter, Action<Animator> set,
        AnimatorControllerParameterType? expected)
    {
        var (animator, _, _) = Worker();
        // Added to the live animator's controller before any parameter is set, so Rank is the only
        // name in these cases with a declared kind.
        animator.controller!.parameters.Add(new AnimatorControllerParameter { name = "Rank", type = AnimatorControllerParameterType.Int });
        set(animator);

        bool known = animator.TryGetParameterType(parameter, out var kind);

        Assert.Equal(expected, known ? kind : null);
    }

    /// <summary>
    /// Guards against an animator that stops checking transitions once it has settled and then
    /// misses a later change. Speed is already 1, so IsWalking is the only condition still missing,
    /// and a single frame must be enough to reach Walk.
    /// </summary>
    [Fact]
    public void ASettledAnimatorStillTakesATransitionOnceAParameterChanges()
    {
        var (animator, _, _) = Worker();
        animator.SetFloat("Speed", 1f);
        _game.RunFrames(5); // settled in Idle: nothing leads out
        animator.SetBool("IsWalking", false); // the value it already has
        _game.RunFrames(2);
        Assert.True(animator.currentState.IsName("Idle"));

        animator.SetBool("IsWalking", true);
        _game.RunFrame();

        Assert.True(animator.currentState.IsName("Walk"));
    }

    /// <summary>
    /// A trigger stays set until a transition uses it, and a frame takes one transition at most
    /// here. With Rest and Swing both set, the first frame stops in Work and the second goes back
    /// to Idle.
    /// </summary>
    [Fact]
    public void ATriggerIsUsedUpByTheTransitionThatTakesIt()
    {
        var (animator, _, _) = Worker();
        animator.SetTrigger("Rest"); // nothing leads from Idle on Rest: it waits
        _game.RunFrame();
        Assert.True(animator.IsTriggerSet("Rest"));

        animator.SetTrigger("Swing");
        _game.RunFrame();
        Assert.True(animator.currentState.IsName("Work"));
        Assert.False(animator.IsTriggerSet("Swing"));

        _game.RunFrame(); // the waiting Rest now takes Work back to Idle, once
        Assert.True(animator.currentState.IsName("Idle"));
        Assert.False(animator.IsTriggerSet("Rest"));
        // If Swing had survived its transition, these frames would lead back into Work.
        _game.RunFrames(2);
        Assert.True(animator.currentState.IsName("Idle"));
    }

    /// <summary>
    /// Clip time is frames times 0.125 s times both speeds. Two frames at speed 2 give 0.5 s, the
    /// top of the bob at 0.2; ten frames at speed 1 give 1.25 s, which wraps to 0.25 s and 0.1. At
    /// speed 0 the result is the first key's 0 and not the rest height of 1, so the clip does pose.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2, 0.1f)]  // 0.25 s into the rise
    [InlineData(2f, 1f, 2, 0.2f)]  // playback speed 2: at the top
    [InlineData(1f, 2f, 2, 0.2f)]  // the state's speed parameter doubles it the same way
    [InlineData(1f, 1f, 10, 0.1f)] // 1.25 s: looped round once
    [InlineData(0f, 1f, 4, 0f)]    // speed 0 holds the first pose
    public void AClipPosesItsChildAtTheScaledTime(float speed, float speedParameter, int frames, float expectedY)
    {
        var (animator, body, _) = Worker(speed);
        animator.SetBool("IsWalking", true);
        animator.SetFloat("Speed", speedParameter);
        _game.host.frameTime = 0.125f;

        _game.RunFrames(frames); // the first frame enters Walk and plays its time

        Assert.True(animator.currentState.IsName("Walk"));
        Assert.Equal(expectedY, body.localPosition.Y, 4);
    }

    // Each starts 0.25 s into the walk at speed 1 (the bob at 0.1), then changes something and runs on.
    public static TheoryData<string, Action<Animator, Action<int>>, float> SpeedChanges => new()
    {
        { "raising the speed mid-walk plays faster at once", (a, run) => { a.SetFloat("Speed", 2f); run(1); }, 0.2f },
        { "speed 0 mid-walk holds the pose", (a, run) => { a.SetFloat("Speed", 0f); run(2); }, 0.1f },
        { "another parameter leaves the speed alone", (a, run) => { a.SetFloat("Pace", 4f); run(1); }, 0.15f },
        {
            "a state switched to another parameter reads that one",
            (a, run) => { a.SetFloat("Pace", 2f); a.controller!.states[1].speedParameter = "Pace"; run(1); },
            0.2f
        },
        {
            "a speed set while in a state without one counts on coming back",
            (a, run) =>
            {
                // Leaving Walk and coming back starts its clip over. The last frame plays 0.125 s
                // at speed 2, so 0.25 s and a height of 0.1; carrying on from the earlier 0.25 s
                // would give 0.2.
                a.SetBool("IsWalking", false);
                run(1);
                a.SetFloat("Speed", 2f);
                a.SetBool("IsWalking", true);
                run(1);
            },
            0.1f
        },
    };

    /// <summary>
    /// The clip is at 0.25 s when the change is made. One more frame at speed 2 adds 0.25 s and
    /// reaches 0.2, while one at speed 1 adds 0.125 s and reaches 0.15. Time already played is not
    /// rescaled.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpeedChanges))]
    public void TheSpeedParameterIsFollowedAsItChanges(string because, Action<Animator, Action<int>> change, float expectedY)
    {
        var (animator, body, _) = Worker();
        WalkFor(animator, 2);
        // Pins the starting height, so a wrong result below can only come from the change.
        Assert.Equal(0.1f, body.localPosition.Y, 4);

        change(animator, _game.RunFrames);

        Assert.True(animator.currentState.IsName("Walk"), $"{because}: in {animator.currentState.name}");
        Assert.Equal(expectedY, body.localPosition.Y, 4);
    }

    // A camera at the origin looks north: the rig stands in view at z 10 and behind it at z -10.
    static readonly Vector3 s_inView = new(0f, 0f, 10f);
    /// <summary>
    /// Rigs placed here are drawn by no render while the camera stays at the origin facing north.
    /// </summary>
    static readonly Vector3 s_behind = new(0f, 0f, -10f);

    // Sets the rig walking at full speed and runs frames of 0.125 s.
    void WalkFor(Animator animator, int frames)
    {
        // Both parameters are needed: the Idle to Walk transition tests the two of them, and Speed
        // also sets how fast the walk clip plays.
        animator.SetBool("IsWalking", true);
        animator.SetFloat("Speed", 1f);
        _game.host.frameTime = 0.125f;
        _game.RunFrames(frames);
    }

    /// <summary>
    /// Culling holds back only the pose. The state still has to be Walk in each case, so
    /// CullUpdateTransforms goes on taking transitions out of view, and Body simply keeps its rest
    /// height of 1.
    /// </summary>
    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, true, 0.1f)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, true, 1f)]  // left at rest
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, false, 0.1f)] // no camera: nothing to cull by
    public void OnlyACullingAnimatorOutOfViewLeavesThePose(AnimatorCullingMode culling, bool camera, float expectedY)
    {
        if (camera) new SceneObject("Camera").AddComponent<Camera>();
        var (animator, body, _) = Worker(culling: culling, drawnAt: s_behind);
        // Until a first render nothing is known to be out of view.
        _game.RunFrame();
        WalkFor(animator, 2);

        Assert.True(animator.currentState.IsName("Walk"));
        Assert.Equal(expectedY, body.localPosition.Y, 4);
    }

    // The test screen is 960 pixels tall, so a rig 0.5 units tall is 240 / size pixels tall under an orthographic
    // camera: 8 pixels, the far threshold, at size 30. The game's default zoom is size 11.
    [Theory]
    [InlineData(11f, 0.5f, 0.1f)]   // the default zoom: posed
    [InlineData(29.5f, 0.5f, 0.1f)] // just over 8 pixels
    [InlineData(30.5f, 0.5f, 1f)]   // just under: left at rest
    [InlineData(200f, 0.5f, 1f)]
    [InlineData(200f, 0f, 0.1f)]    // no height given: never far
    [InlineData(100f, 2f, 0.1f)]    // a rig four times as tall stays near further out
    public void AnAnimatorDrawnFarLeavesThePose(float orthographicSize, float farHeight, float expectedY)
    {
        // An orthographic size is half the visible height, so 960 pixels cover 2 * size units. At
        // size 29.5 a height of 0.5 is about 8.1 pixels, at 30.5 about 7.9, and a height of 2 at
        // size 100 is 9.6.
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = orthographicSize;
        var (animator, body, _) = Worker(culling: AnimatorCullingMode.CullUpdateTransforms, drawnAt: s_inView);
        animator.farHeight = farHeight;
        _game.RunFrame();
        WalkFor(animator, 2);

        Assert.True(animator.currentState.IsName("Walk"));
        Assert.Equal(expectedY, body.localPosition.Y, 4);
    }

    /// <summary>
    /// Being far holds back the pose even under AlwaysAnimate, the mode both rigs have here. At
    /// size 100 a height of 0.5 is 2.4 pixels, below the threshold of 8. The second rig sets no
    /// farHeight and serves as the reference.
    /// </summary>
    [Fact]
    public void AFarAnimatorKeepsTimeAndPosesFromThereOnceZoomedIn()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 100f;
        var (far, farBody, _) = Worker(drawnAt: s_inView);
        var (near, nearBody, _) = Worker(drawnAt: s_inView);
        far.farHeight = 0.5f;
        _game.RunFrame();
        foreach (var animator in new[] { far, near })
        {
            animator.SetBool("IsWalking", true);
            animator.SetFloat("Speed", 1f);
        }
        _game.host.frameTime = 0.125f;
        _game.RunFrames(3);
        Assert.Equal(1f, farBody.localPosition.Y);

        camera.orthographicSize = 11f;
        // Drawn near by the render ending this frame, posed by the next.
        _game.RunFrames(2);

        // Both have played five frames, 0.625 s, so a far animator that had paused its clock would
        // be three frames behind here.
        Assert.Equal(near.currentState.normalizedTime, far.currentState.normalizedTime);
        Assert.Equal(nearBody.localPosition, farBody.localPosition);
    }

    /// <summary>
    /// Two rigs stand behind the camera and differ only in culling mode, so the one that always
    /// animates shows the pose the other should have on coming into view.
    /// </summary>
    [Fact]
    public void ACulledAnimatorKeepsTimeAndPosesFromThereOnceItComesIntoView()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var (culled, culledBody, _) = Worker(culling: AnimatorCullingMode.CullUpdateTransforms, drawnAt: s_behind);
        var (always, alwaysBody, _) = Worker(drawnAt: s_behind);
        _game.RunFrame();
        foreach (var animator in new[] { culled, always })
        {
            animator.SetBool("IsWalking", true);
            animator.SetFloat("Speed", 1f);
        }
        _game.host.frameTime = 0.125f;
        _game.RunFrames(3);
        Assert.Equal(1f, culledBody.localPosition.Y);
        Assert.Equal(culled.currentState.normalizedTime, always.currentState.normalizedTime);

        culled.transform.position = s_inView;
        // Drawn by the render ending this frame, posed by the next.
        _game.RunFrame();
        // Moving the rig does not count by itself: this frame's animation ran before the render
        // that saw it, so Body is still at rest.
        Assert.Equal(1f, culledBody.localPosition.Y);
        _game.RunFrame();

        // The pose is that of 0.625 s and not of a clip started on coming into view.
        Assert.Equal(alwaysBody.localPosition, culledBody.localPosition);
    }

    /// <summary>
    /// CullCompletely stops the whole animator, unlike CullUpdateTransforms, which only leaves the
    /// pose. Parameters set meanwhile are kept, and the transition they call for is taken once the
    /// rig has been seen.
    /// </summary>
    [Fact]
    public void ACompletelyCulledAnimatorStandsStillUntilSeenThenGoesOnFromThere()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var (animator, body, _) = Worker(culling: AnimatorCullingMode.CullCompletely, drawnAt: s_behind);
        _game.RunFrame();
        // Read after the first frame, which still runs because nothing has been rendered yet, so
        // the comparison below covers only the unseen frames.
        float idleTime = animator.currentState.normalizedTime;
        WalkFor(animator, 3);

        // Unseen: no transition taken, no time passed, the pose left alone.
        Assert.True(animator.currentState.IsName("Idle"));
        Assert.Equal(idleTime, animator.currentState.normalizedTime);
        Assert.Equal(1f, body.localPosition.Y);

        animator.transform.position = s_inView;
        _game.RunFrames(3); // drawn by the first frame's render; walking from the second

        Assert.True(animator.currentState.IsName("Walk"));
        // Two walking frames of 0.125 s make 0.25 s, so 0.1. Had the three unseen frames counted,
        // the clip would be at 0.625 s and Body at 0.15.
        Assert.Equal(0.1f, body.localPosition.Y, 4);
    }

    /// <summary>
    /// Eleven frames of 0.1 s run well past the 0.5 s clip, which must stay at 90 degrees. Idle has
    /// no clip to overwrite that tilt, so leaving Faint has to restore the rotation itself.
    /// </summary>
    [Fact]
    public void AOneShotClipHoldsItsLastPoseAndLeavingTheStatePutsBackWhatItMoved()
    {
        var (animator, body, arm) = Worker();
        animator.SetBool("IsFainted", true);
        _game.RunFrames(11);
        Assert.Equal(90f, Rotations.ToEuler(body.localRotation).Z, 2);

        animator.SetBool("IsFainted", false);
        _game.RunFrame();

        Assert.True(animator.currentState.IsName("Idle"));
        Assert.Equal(Quaternion.Identity, body.localRotation);
        // Faint drives only Body's rotation, so the position and the arm must come through
        // unchanged.
        Assert.Equal(new Vector3(0, 1, 0), body.localPosition);
        Assert.Equal(Quaternion.Identity, arm.localRotation);
    }

    /// <summary>
    /// The controller refers to its clip by asset name, so this covers the loading of both, the
    /// link between them and a path two levels deep.
    /// </summary>
    [Fact]
    public void AClipAndControllerReadFromContentPoseTheNamedGrandchild()
    {
        _game.WriteContent("assets/Swing.json", """
            { "$type": "Platform.Animation.AnimationClip", "$name": "Swing", "length": 1, "loop": true,
              "curves": [ { "path": "Body/Arm", "property": "Scale",
                            "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 1, "value": [3, 1, 1] } ] } ] }
            """);
        _game.WriteContent("assets/Rig.json", """
            { "$type": "Platform.Animation.AnimatorController", "$name": "Rig",
              "states": [ { "name": "Idle" }, { "name": "Work", "loop": true, "clip": { "$asset": "Swing" } } ],
              "transitions": [ { "from": "Idle", "to": "Work", "conditions": [ { "parameter": "IsWorking", "mode": "If" } ] } ] }
            """);
        Assert.Equal(0, _game.loop.LoadContent(logEach: false).count);
        var (animator, _, arm) = Worker();
        // Swapped in on a live animator, so Play then puts it in the new controller's own Idle,
        // the state its only transition starts from.
        animator.controller = _game.loop.assets.Get<AnimatorController>("Rig");
        animator.Play("Idle");

        animator.SetBool("IsWorking", true);
        _game.host.frameTime = 0.25f;
        _game.RunFrames(2);

        // Two frames of 0.25 s reach 0.5 s, halfway from scale 1 to 3.
        Assert.Equal(2f, arm.localScale.X, 4);
    }

    /// <summary>
    /// The curve for the missing child comes first in the clip, so Body is scaled only if the
    /// animator goes on past a path it cannot find.
    /// </summary>
    [Fact]
    public void ACurveWithoutItsChildIsWarnedAboutAndTheRestStillPlay()
    {
        var (animator, body, _) = Worker();
        var clip = Clip("Odd", loop: true, 1f,
            Curve("Hat", TransformProperty.Position, (0f, Vector3.One)),
            Curve("Body", TransformProperty.Scale, (0f, new Vector3(2, 2, 2))));
        // The state is added while the animator is already live, and Play must still find it by
        // name; no transition leads there.
        animator.controller!.states.Add(new AnimatorState { name = "Odd", clip = clip });

        animator.Play("Odd");
        _game.RunFrame();

        Assert.Equal(new Vector3(2, 2, 2), body.localScale);
        Assert.Contains(_game.log.At(LogLevel.Warning), e => e.message.Contains("Hat", StringComparison.Ordinal));
    }
}
