using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Common;
using Kestrune.Common.Events;
using Platform.Animation;
using Platform.Pathfinding;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;
using Path = Platform.Pathfinding.Path;

namespace Velmora.Bench;

/// <summary>
/// One frame's updates of 1,000 walking carriers, each a worker under its tile (a path follower and an animator in
/// its walk on the root, a model with a body, hands and two legs below), followed by the renderer's read of the
/// body's and legs' world matrices. Path following and animation together should cost well under 0.3 µs a walker.
/// Apart from that, every carrier picking a load up and putting it down again: a pile model handed out by a pooling
/// spawner into its hands and given back, which should allocate nothing once the pool is warm.
/// </summary>
[MemoryDiagnoser]
public class WalkerFrameBenchmark
{
    public const int WalkerCount = 1_000;

    // Back and forth across the tile: some 170,000 frames before any walker reaches its path's end.
    const int PathPoints = 3_000;

    BenchGame? _game;
    PathFollower[] _followers = [];
    Transform[] _drawn = [];
    Path[] _paths = [];
    ResourcePile[] _piles = [];
    ResourcePileSpawnEvent? _pileEvent;

    public IReadOnlyList<PathFollower> followers => _followers;

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        _game = new BenchGame();
        var controller = WalkerController();
        _followers = new PathFollower[WalkerCount];
        _drawn = new Transform[3 * WalkerCount];
        _paths = new Path[WalkerCount];
        int side = (int)Math.Ceiling(Math.Sqrt(WalkerCount));
        for (int i = 0; i < WalkerCount; i++)
        {
            var tile = new Vector3(i % side * 2f, 0f, i / side * 2f);
            var (follower, drawn) = Walker(tile, controller);
            _followers[i] = follower;
            drawn.CopyTo(_drawn, 3 * i);
            _paths[i] = ZigZag(tile);
        }
        // Starts run on the next frame; updates join after them.
        _game.host.RunFrame();
        for (int i = 0; i < WalkerCount; i++)
        {
            _followers[i].SetPath(_paths[i]);
            var animator = _followers[i].GetComponent<Animator>()!;
            animator.SetFloat("Speed", 0.75f);
            animator.SetBool("IsWalking", true);
        }
        _game.host.RunFrames(2);
        if (_game.loop.updates.count != 2 * WalkerCount)
            throw new InvalidOperationException($"Expected {2 * WalkerCount} updating components, found {_game.loop.updates.count}.");
    }

    /// <summary>The update dispatch of the walkers, then the reads a renderer makes of their drawn parts.</summary>
    [Benchmark]
    public void Frame()
    {
        _game!.loop.updates.Dispatch();
        var drawn = _drawn;
        long sum = 0;
        for (int i = 0; i < drawn.Length; i++) sum += drawn[i].worldVersion;
        if (sum == 0) throw new InvalidOperationException("No world matrix was computed.");
    }

    [GlobalSetup(Target = nameof(PileUpAndDown))]
    public void SetupPiles()
    {
        _game = new BenchGame();
        var pool = new SceneObject("Piles");
        var template = SceneObject.CreateDormant("Pile");
        SceneObject.CreateDormant("Logs").SetParent(template, worldPositionStays: false);
        var holder = new SceneObject("Spawner");
        holder.SetActive(false);
        var spawner = holder.AddComponent<SceneObjectSpawner>();
        var plan = FieldPlan.For(typeof(SceneObjectSpawner));
        plan.Find("_template")!.SetValue(spawner, template.transform);
        plan.Find("_parent")!.SetValue(spawner, pool.transform);
        holder.SetActive(true);
        _pileEvent = new ResourcePileSpawnEvent { name = "Piles" };
        _pileEvent.RegisterListener((Callback<SceneObject> adopt, int _) => adopt(spawner.GetSceneObject()!));
        _piles = new ResourcePile[WalkerCount];
        for (int i = 0; i < WalkerCount; i++)
        {
            var worker = new SceneObject("Worker");
            var hands = Child(Child(Child(worker, "Model", new Vector3(0, 0.3f, 0)), "Body", new Vector3(0, 0.12f, 0)), "Hands", new Vector3(0, 0.05f, 0.1f));
            _piles[i] = hands.AddComponent<ResourcePile>();
        }
        _game.host.RunFrame();
        // Once round, so every carrier has had a pile and the pool holds them all.
        PileUpAndDown();
    }

    /// <summary>Each carrier takes a load (a pile model shown in its hands) and drops it (the model hidden, pooled).</summary>
    [Benchmark]
    public void PileUpAndDown()
    {
        var piles = _piles;
        for (int i = 0; i < piles.Length; i++)
        {
            piles[i].ChangeCounter(1, _pileEvent, 1);
            piles[i].ClearCounter();
        }
    }

    static (PathFollower follower, Transform[] drawn) Walker(Vector3 tilePosition, AnimatorController controller)
    {
        var tile = new SceneObject("Tile");
        tile.transform.position = tilePosition;
        var worker = new SceneObject("Worker");
        worker.SetParent(tile, worldPositionStays: false);
        var model = Child(worker, "Model", new Vector3(0, 0.3f, 0));
        var body = Child(model, "Body", new Vector3(0, 0.12f, 0));
        Child(body, "Hands", new Vector3(0, 0.05f, 0.1f));
        var legL = Child(model, "LegL", new Vector3(-0.045f, 0.12f, 0));
        var legR = Child(model, "LegR", new Vector3(0.045f, 0.12f, 0));
        var follower = worker.AddComponent<PathFollower>();
        follower.speed = 1.5f;
        follower.repathPolicy = new RepathPolicy(RepathMode.Never);
        var animator = worker.AddComponent<Animator>();
        animator.controller = controller;
        animator.defaultState = "Idle";
        animator.Play("Idle");
        return (follower, [body.transform, legL.transform, legR.transform]);
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, worldPositionStays: false);
        child.transform.localPosition = localPosition;
        return child;
    }

    static Path ZigZag(Vector3 around)
    {
        var graph = new PointGraph();
        var nodes = new List<PointNode>(PathPoints);
        var a = Int3.FromWorld(around + new Vector3(-0.5f, 0, 0.5f));
        var b = Int3.FromWorld(around + new Vector3(0.5f, 0, -0.5f));
        var nodeA = graph.AddNode(a);
        var nodeB = graph.AddNode(b);
        for (int i = 0; i < PathPoints; i++) nodes.Add(i % 2 == 0 ? nodeA : nodeB);
        var path = new Path(around, around);
        path.SetResult(nodes);
        path.SetState(PathState.Returned);
        return path;
    }

    // The shipped worker's idle and walk, with the walk blended in by the speed parameter.
    static AnimatorController WalkerController()
    {
        var idle = new AnimationClip
        {
            name = "WalkerIdle",
            length = 2f,
            loop = true,
            curves =
            [
                Curve("Model/Body", TransformProperty.Position, (0f, new(0, 0.12f, 0)), (1f, new(0, 0.126f, 0)), (2f, new(0, 0.12f, 0))),
                Curve("Model/Body", TransformProperty.Rotation, (0f, Vector3.Zero)),
                Curve("Model/LegL", TransformProperty.Rotation, (0f, Vector3.Zero)),
                Curve("Model/LegR", TransformProperty.Rotation, (0f, Vector3.Zero)),
            ],
        };
        var walk = new AnimationClip
        {
            name = "WalkerWalk",
            length = 0.45f,
            loop = true,
            curves =
            [
                Curve("Model/Body", TransformProperty.Position, (0f, new(0, 0.12f, 0)), (0.1125f, new(0, 0.135f, 0)), (0.225f, new(0, 0.12f, 0)),
                    (0.3375f, new(0, 0.135f, 0)), (0.45f, new(0, 0.12f, 0))),
                Curve("Model/Body", TransformProperty.Rotation, (0f, new(4, 0, 0))),
                Curve("Model/LegL", TransformProperty.Rotation, (0f, new(28, 0, 0)), (0.225f, new(-28, 0, 0)), (0.45f, new(28, 0, 0))),
                Curve("Model/LegR", TransformProperty.Rotation, (0f, new(-28, 0, 0)), (0.225f, new(28, 0, 0)), (0.45f, new(-28, 0, 0))),
            ],
        };
        return new AnimatorController
        {
            name = "Walker",
            states =
            [
                new AnimatorState { name = "Idle", length = 2f, loop = true, clip = idle },
                new AnimatorState { name = "Walk", length = 0.45f, loop = true, clip = walk, speedParameter = "Speed" },
            ],
            transitions =
            [
                new AnimatorTransition { to = "Walk", conditions = [new() { parameter = "IsWalking", mode = AnimatorConditionMode.If }] },
                new AnimatorTransition { to = "Idle", conditions = [new() { parameter = "IsWalking", mode = AnimatorConditionMode.IfNot }] },
            ],
        };
    }

    static TransformCurve Curve(string path, TransformProperty property, params (float time, Vector3 value)[] keys) =>
        new() { path = path, property = property, keys = [.. keys.Select(k => new Keyframe(k.time, k.value))] };

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
    }
}
