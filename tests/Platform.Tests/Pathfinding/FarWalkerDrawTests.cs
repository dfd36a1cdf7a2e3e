/*
 * Compares whole simulated walks. Walk builds a fresh world with a square of nodes, a camera above
 * it and six walkers copied from Rig, then records each frame's draw matrices as text, along with
 * arrival frames and end points. The tests call Walk with the far settings on and off and compare
 * the resulting Run records. Frame time, speeds and routes are the same in each run, so at a given
 * camera size only the far settings differ.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Pathfinding;

/// <summary>
/// Walkers rigged as the game's workers (a body with a head, two swinging legs) walking a square under an
/// orthographic camera, with the far rules on or off (and with a far figure): near, every frame draws exactly the same either way; far, the
/// rules draw less often, and every walk ends on the same frame at the same point.
/// </summary>
public sealed class FarWalkerDrawTests
{
    const int WalkerCount = 6;
    const int Frames = 90;
    const float FrameTime = 1f / 30f;

    /// <summary>
    /// arrivals holds the frame number, counted from 1, at which each walker first reported its
    /// target, or -1 if it never did. moves counts the frames whose picture differs from the one
    /// before.
    /// </summary>
    sealed record Run(List<string> frames, List<int> arrivals, List<Vector3> ends, int moves);

    static Run Walk(float orthographicSize, bool farRules, bool farFigure = false)
    {
        using var world = new PathWorld(threadCount: 0, frameTime: FrameTime);
        var corners = new[] { world.Node(0, 0), world.Node(4, 0), world.Node(4, 4), world.Node(0, 4) };
        for (int i = 0; i < corners.Length; i++) PathWorld.Link(corners[i], corners[(i + 1) % corners.Length]);
        world.graph.RebuildNodeLookup();

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        // This is half the height of the view in world units. At size 4 the screen's 960 pixels
        // span 8 units, so a 0.5-unit walker is 60 pixels tall.
        camera.orthographicSize = orthographicSize;
        camera.transform.position = new Vector3(2f, 10f, 2f);
        camera.transform.localEulerAngles = new Vector3(90f, 0f, 0f);

        var walkers = new List<PathFollowerTests.Walker>();
        var rig = Rig(farRules, farFigure);
        for (int i = 0; i < WalkerCount; i++)
        {
            var walker = PlatformObject.Instantiate(rig).GetComponent<PathFollowerTests.Walker>()!;
            // Speeds run from 3 to 5.5, so arrivals spread over different frames. Each route is
            // two sides of the square, 8 units; the slowest walker covers 0.1 a frame and needs
            // about 80 of the 90 frames.
            walker.speed = 3f + 0.5f * i;
            walker.transform.position = corners[i % 4].position.ToWorld();
            walkers.Add(walker);
        }
        // Runs before the paths are set and is not recorded, so recorded frame 1 is the first with
        // walking walkers.
        world.game.RunFrame();
        for (int i = 0; i < walkers.Count; i++)
        {
            // Two corners further on is the opposite corner, so each route includes a turn.
            walkers[i].SetPath(world.Compute(corners[i % 4], corners[(i + 2) % 4]));
            walkers[i].GetComponent<Animator>()!.SetBool("IsWalking", true);
        }

        var backend = world.game.host.renderBackend;
        var frames = new List<string>();
        var arrivals = Enumerable.Repeat(-1, walkers.Count).ToList();
        int moves = 0;
        string last = "";
        for (int frame = 1; frame <= Frames; frame++)
        {
            world.game.RunFrame();
            // Joins the matrices of all draws into one string, so a change in any part's
            // transform, or in the number or order of draws, makes two frames unequal.
            var drawn = string.Join(" | ", backend.draws.Select(draw =>
                string.Join(" ", backend.MatricesOf(draw).ToArray().Select(m => m.ToString()))));
            // last starts empty, so the first picture counts as a change. A run that changes in
            // every frame reaches Frames.
            if (drawn != last) moves++;
            last = drawn;
            frames.Add(drawn);
            // The test for a negative entry keeps the first arrival frame and stops later frames
            // from overwriting it.
            for (int i = 0; i < walkers.Count; i++)
                if (arrivals[i] < 0 && walkers[i].reached > 0) arrivals[i] = frame;
        }
        return new Run(frames, arrivals, walkers.Select(w => w.transform.position).ToList(), moves);
    }

    /// <summary>A dormant walker to copy.</summary>
    static SceneObject Rig(bool farRules, bool farFigure)
    {
        var box = new Model { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box, scale = new Vector3(0.1f) }] };
        var cloth = new Material { name = "Cloth" };
        var root = SceneObject.CreateDormant("Walker");
        var model = SceneObject.CreateDormant("Model");
        model.SetParent(root, worldPositionStays: false);
        model.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        // Positions are relative to the parent, so the order of creation matters: Head hangs on
        // Body and follows its bobbing, while the legs hang on Model and do not.
        SceneObject Part(string name, SceneObject parent, Vector3 position)
        {
            var part = SceneObject.CreateDormant(name);
            part.SetParent(parent, worldPositionStays: false);
            part.transform.localPosition = position;
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.model = box;
            renderer.material = cloth;
            return part;
        }
        var body = Part("Body", model, new Vector3(0f, 0.12f, 0f));
        var head = Part("Head", body, new Vector3(0f, 0.27f, 0f));
        var legL = Part("LegL", model, new Vector3(-0.045f, 0.12f, 0f));
        var legR = Part("LegR", model, new Vector3(0.045f, 0.12f, 0f));
        if (farFigure)
        {
            var figure = root.AddComponent<FarFigure>();
            figure.farHeight = 0.5f;
            figure.parts = [.. new[] { body, head, legL, legR }.Select(part => part.GetComponent<MeshRenderer>()!)];
        }

        // The last key repeats the first, so the loop closes without a jump. The legs get opposite
        // angles and so swing against each other.
        static TransformCurve Swing(string path, float angle) => new()
        {
            path = path,
            property = TransformProperty.Rotation,
            keys = [new Keyframe(0f, new Vector3(angle, 0, 0)), new Keyframe(0.225f, new Vector3(-angle, 0, 0)), new Keyframe(0.45f, new Vector3(angle, 0, 0))],
        };
        var walk = new AnimationClip
        {
            name = "Walk",
            loop = true,
            length = 0.45f,
            curves =
            [
                new TransformCurve
                {
                    // Curves find their targets by object names below the animated root, so these
                    // paths must match the names given to the parts above.
                    path = "Model/Body",
                    property = TransformProperty.Position,
                    keys = [new Keyframe(0f, new Vector3(0, 0.12f, 0)), new Keyframe(0.225f, new Vector3(0, 0.135f, 0)), new Keyframe(0.45f, new Vector3(0, 0.12f, 0))],
                },
                Swing("Model/LegL", 25f),
                Swing("Model/LegR", -25f),
            ],
        };
        var animator = root.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            name = "Worker",
            states = [new AnimatorState { name = "Idle", loop = true }, new AnimatorState { name = "Walk", length = 0.45f, loop = true, clip = walk }],
            transitions =
            [
                new AnimatorTransition { from = "Idle", to = "Walk", conditions = [new AnimatorCondition { parameter = "IsWalking", mode = AnimatorConditionMode.If }] },
            ],
        };
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        var walker = root.AddComponent<PathFollowerTests.Walker>();
        walker.unseenWriteInterval = 30;
        walker.unseenRadius = 1f;
        // Besides the optional far figure, this block is all that differs between the rigs; the
        // culling mode and the unseen settings above apply with and without the far rules.
        if (farRules)
        {
            animator.farHeight = 0.5f;
            walker.farHeight = 0.5f;
            walker.farWriteInterval = 4;
        }
        return root;
    }

    // The test screen is 960 pixels tall: a 0.5-unit walker is 8 pixels tall, the far threshold, at size 30.
    [Theory]
    [InlineData(4f)]   // the closest zoom the game allows
    [InlineData(11f)]  // its default zoom
    [InlineData(29.5f)]
    public void NearWalkersDrawExactlyTheSameWithTheFarRules(float orthographicSize)
    {
        var without = Walk(orthographicSize, farRules: false);
        var with = Walk(orthographicSize, farRules: true);
        // The far figure is attached but must not show at these sizes, so even this run has to
        // match the plain one frame by frame.
        var withFigure = Walk(orthographicSize, farRules: true, farFigure: true);

        Assert.Equal(without.frames, with.frames);
        Assert.Equal(without.arrivals, with.arrivals);
        Assert.Equal(without.frames, withFigure.frames);
        Assert.Equal(without.arrivals, withFigure.arrivals);
    }

    /// <summary>
    /// At size 30.5 a walker is 0.5 / 61 × 960, about 7.9 pixels tall, just under the threshold; at
    /// 60 it is 4 pixels.
    /// </summary>
    [Theory]
    [InlineData(30.5f)]
    [InlineData(60f)]
    public void FarWalkersAreDrawnLessOftenButWalkTheSameWalks(float orthographicSize)
    {
        var without = Walk(orthographicSize, farRules: false);
        var with = Walk(orthographicSize, farRules: true);

        // Without this check, walkers that never arrive in either run would have equal entries of
        // -1 and pass the next comparison.
        Assert.DoesNotContain(-1, without.arrivals);
        Assert.Equal(without.arrivals, with.arrivals);
        Assert.Equal(without.ends, with.ends);
        // Nothing clears IsWalking on arrival, so the legs keep swinging and the picture changes
        // in each frame to the end.
        Assert.Equal(Frames, without.moves);
        // The upper bound demands at least one frame that repeats the picture before it.
        Assert.InRange(with.moves, 1, Frames - 1);

        var withFigure = Walk(orthographicSize, farRules: true, farFigure: true);
        Assert.Equal(without.arrivals, withFigure.arrivals);
        Assert.Equal(without.ends, withFigure.ends);
        Assert.InRange(withFigure.moves, 1, Frames - 1);
    }
}
