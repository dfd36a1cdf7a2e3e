/*
 * Exercises three companions of the worker: the carrier that only walks, the proxy that feeds the
 * animator, and the updater that changes the model with the era. Each test fills components on a
 * dormant object, instantiates it, and from then on works with the live copy, not with the
 * components it filled. Time moves only when a test runs frames, which lets it check what happens
 * at once and what waits a frame. The engine's time scale is static, so Dispose sets it back to 1.
 */
using System.Numerics;
using Kestrune.IncrementalEngine;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Workers;

/// <summary>The walking-only carrier and the worker's animator.</summary>
public sealed class WorkerCompanionTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's world.
    /// </summary>
    readonly GameWorld _world = new();
    readonly TileData _tile;

    public WorkerCompanionTests()
    {
        // With a scale step of 0 the speed stays 2 at any level; the speed test below counts on
        // that number.
        _world.LoadAssets(("Carrier.json", """
            { "$type": "Velmora.Core.ResourceTransporterConfig", "$name": "Carrier", "_maxLevel": 3,
              "_capacity": { "_baseValue": 10, "_scaleStep": 0, "_scalingType": "Linear" },
              "_speed": { "_baseValue": 2, "_scaleStep": 0, "_scalingType": "Linear" } }
            """));
        _tile = TestMaps.Build("111", "111").cells[4];
    }

    public void Dispose()
    {
        Engine.timeScale = 1f;
        _world.Dispose();
    }

    /// <summary>
    /// The fields are filled while the object is dormant, so they are in place before the copy goes
    /// live. The returned component belongs to the copy.
    /// </summary>
    DummyWorker SpawnDummy()
    {
        var dormant = SceneObject.CreateDormant("Carrier");
        var agent = dormant.AddComponent<NavigationAgent>();
        var dummy = dormant.AddComponent<DummyWorker>();
        MapViewScene.Fill(dummy, ("_config", _world.Get<ResourceTransporterConfig>("Carrier")), ("_navAgent", agent));
        return PlatformObject.Instantiate(dormant).GetComponent<DummyWorker>()!;
    }

    [Fact]
    public void TheCarrierActsOneFrameAfterItArrivesThenHides()
    {
        var dummy = SpawnDummy();
        var log = new List<string>();
        dummy.onMoving.AddListener(moving => log.Add(moving ? "moving" : "stopped"));

        // The carrier is put at the given start at once, before any frame runs.
        dummy.GoTo(new Vector3(5, 0, 5), _tile, () => log.Add("action"));
        Assert.Equal(new Vector3(5, 0, 5), dummy.transform.position);
        // The arrival is raised by hand, so the test needs no real path or walking time.
        dummy.navAgent!.onTargetReached.Invoke();
        Assert.Equal(["moving"], log); // the arrival frame itself does nothing yet

        // The order counts: the action runs before the stop is announced, and the carrier is
        // hidden by the end of the same frame.
        _world.host.RunFrames(1);
        Assert.Equal(["moving", "action", "stopped"], log);
        Assert.False(dummy.sceneObject.activeSelf);
        Assert.False(dummy.hasPendingAction);

        // Shown again, the carrier must neither repeat the action nor announce a move, so the log
        // stays at its three entries.
        dummy.sceneObject.SetActive(true);
        _world.host.RunFrames(2);
        Assert.Equal(3, log.Count); // the action was forgotten
    }

    [Fact]
    public void ATeleportFinishesAsAnArrivalAndNoTownHallMeansAtOnce()
    {
        var dummy = SpawnDummy();
        int calls = 0;

        dummy.Teleport(new Vector3(1, 0, 2));
        Assert.Equal(new Vector3(1, 0, 2), dummy.transform.position);
        _world.host.RunFrames(1);
        Assert.False(dummy.sceneObject.activeSelf);

        // The teleport has hidden the carrier, so it is shown again to make the next check for
        // hiding mean something.
        dummy.sceneObject.SetActive(true);
        // This overload gets no start position. It returns false, yet the action has run once and
        // the carrier is hidden before any frame passes.
        Assert.False(dummy.GoTo(_tile, () => calls++)); // nowhere to walk from
        Assert.Equal(1, calls);
        Assert.False(dummy.sceneObject.activeSelf);
    }

    [Fact]
    public void TheCarriersSpeedFollowsTheTimeScaleWhileEnabled()
    {
        var dummy = SpawnDummy();
        var speeds = new List<float>();
        dummy.onSpeedChanged.AddListener(speeds.Add);

        // The config's speed of 2 times the scale of 3 gives 6, and it reaches the agent without a
        // frame.
        Engine.timeScale = 3f;
        Assert.Equal(6f, dummy.navAgent!.agentSpeed);
        // Disabled before the scale goes back to 1, so that second change must not be heard and
        // the list keeps its single 6.
        dummy.enabled = false;
        Engine.timeScale = 1f;
        Assert.Equal([6f], speeds);
    }

    /// <summary>
    /// The expected value is (speed - 0.75) / maxSpeed, held between 0 and 1: 2.25 gives 1.5 / 3 =
    /// 0.5, and 9 gives 2.75, cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 3f, 0f)]
    [InlineData(0.5f, 3f, 0f)] // below the slowest walk: never negative
    [InlineData(2.25f, 3f, 0.5f)]
    [InlineData(3.75f, 3f, 1f)] // 0.75 + the range
    [InlineData(9f, 3f, 1f)]
    [InlineData(0.75f, 0f, 0f)] // no range: 0 / 0 must not reach the animator
    public void TheSpeedParameterIsTheWalkAboveTheSlowestOverTheRangeClamped(float speed, float maxSpeed, float expected)
    {
        var dormant = SceneObject.CreateDormant("Worker");
        var animator = dormant.AddComponent<Animator>();
        var proxy = dormant.AddComponent<WorkerAnimatorProxy>();
        proxy.animator = animator;
        proxy.maxSpeed = maxSpeed;
        // From here the variable holds the live copy's proxy, and the animator is read through it.
        proxy = PlatformObject.Instantiate(dormant).GetComponent<WorkerAnimatorProxy>()!;
        Engine.timeScale = 2f;

        proxy.OnSpeedChanged(speed);

        Assert.Equal(expected, proxy.animator!.GetFloat(WorkerAnimatorProxy.SpeedParamName), 5);
        // The playback speed is the time scale itself, whatever the clamped walk parameter came
        // to.
        Assert.Equal(2f, proxy.animator.speed);
    }

    [Fact]
    public void WorkingHidesAWorkerThatHidesAndFaintingSetsItsFlag()
    {
        var dormant = SceneObject.CreateDormant("Worker");
        var animator = dormant.AddComponent<Animator>();
        var proxy = dormant.AddComponent<WorkerAnimatorProxy>();
        proxy.animator = animator;
        proxy.hiddenWhenWorking = true;
        proxy = PlatformObject.Instantiate(dormant).GetComponent<WorkerAnimatorProxy>()!;

        proxy.OnWorking();
        Assert.True(proxy.animator!.GetBool("IsWorking"));
        Assert.False(proxy.sceneObject.activeSelf);
        proxy.OnIdle();
        Assert.True(proxy.sceneObject.activeSelf);

        proxy.OnFainted();
        Assert.True(proxy.animator.GetBool(WorkerAnimatorProxy.FaintedParamName));
        proxy.OnRecover();
        Assert.False(proxy.animator.GetBool(WorkerAnimatorProxy.FaintedParamName));

        proxy.workingParamName = "";
        proxy.OnWorking(); // no parameter: nothing, not even hiding
        Assert.True(proxy.sceneObject.activeSelf);
    }

    [Fact]
    public void TheModelFollowsTheEraAndAnEraBeyondTheTableLeavesIt()
    {
        // The position in the table stands for the era: 0 is the prehistoric age and 1 the stone
        // age. The bronze age falls past the end.
        var models = new[] { _world.Create<Model>("Prehistoric"), _world.Create<Model>("Stone") };
        var channel = _world.Create<EraEvent>("EraChanged");
        var dormant = SceneObject.CreateDormant("Worker");
        var renderer = dormant.AddComponent<MeshRenderer>();
        var updater = dormant.AddComponent<WorkerModelUpdater>();
        MapViewScene.Fill(updater, ("_event", channel));
        updater.meshRenderers = [renderer];
        updater.workerMeshes = [new() { meshes = [models[0]] }, new() { meshes = [models[1]] }];
        updater = PlatformObject.Instantiate(dormant).GetComponent<WorkerModelUpdater>()!;
        renderer = updater.GetComponent<MeshRenderer>()!;
        int changes = 0;
        // Listening starts before the first frame, so the count of 0 below shows that the first
        // dressing raises no event.
        updater.onWorkerModelChanged.AddListener(() => changes++);

        _world.host.RunFrames(1); // the first frame dresses it for the first era, quietly
        Assert.Same(models[0], renderer.model);
        Assert.Equal(0, changes);

        channel.Invoke(Era(Velmora.Core.Era.StoneAge));
        Assert.Same(models[1], renderer.model);
        Assert.Equal(1, changes);

        // No entry exists for this era, so both the model and the count of changes stay as the
        // stone age left them.
        channel.Invoke(Era(Velmora.Core.Era.BronzeAge));
        Assert.Same(models[1], renderer.model);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void TheUnusedEntryOfAnEraWithoutModelsLeavesTheModelWithoutAWord()
    {
        var stone = _world.Create<Model>("Stone");
        var dormant = SceneObject.CreateDormant("Worker");
        var renderer = dormant.AddComponent<MeshRenderer>();
        var updater = dormant.AddComponent<WorkerModelUpdater>();
        updater.meshRenderers = [renderer];
        updater.workerMeshes = [new() { meshes = [] }, new() { meshes = [stone] }];
        updater = PlatformObject.Instantiate(dormant).GetComponent<WorkerModelUpdater>()!;
        var warnings = new List<string>();
        // A named local function, so that the finally block can remove the very handler that was
        // added.
        void OnLogged(LogEntry entry)
        {
            if (entry.level >= LogLevel.Warning) warnings.Add(entry.message);
        }
        Log.messageLogged += OnLogged;
        try
        {
            // Called directly, without the channel or a frame. Entry 0 exists but holds no model,
            // so the renderer keeps the null it started with.
            updater.UpdateWorkerModel(Velmora.Core.Era.PrehistoricAge, true);
            Assert.Null(updater.GetComponent<MeshRenderer>()!.model);

            // The same updater does dress the worker once an entry has a model, so the null above
            // comes from the empty entry and not from a broken setup.
            updater.UpdateWorkerModel(Velmora.Core.Era.StoneAge, true);
            Assert.Same(stone, updater.GetComponent<MeshRenderer>()!.model);
            Assert.Empty(warnings);
        }
        finally { Log.messageLogged -= OnLogged; }
    }

    /// <summary>
    /// Wraps an era in the definition asset that the channel carries. Inside this class the
    /// method's name hides the type's in expressions, which is why callers write Velmora.Core.Era
    /// in full.
    /// </summary>
    EraDefinition Era(Era era)
    {
        var definition = _world.Create<EraDefinition>(era.ToString());
        MapViewScene.Fill(definition, ("_era", era));
        return definition;
    }
}
