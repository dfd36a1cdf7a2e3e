/*
 * Drives small scenes through a SceneFixture and checks which callbacks components receive, in
 * what order and on which thread. The recorders write to the static Journal, which is shared by
 * all objects and phases, so a test compares the whole list and clears it where a new phase
 * begins; nested components such as AppListener keep results in their own fields. Components added
 * to a live object wake inside AddComponent, while Start and Update wait for RunFrame, so what a
 * test does between the two decides what gets journaled.
 */
using Platform.Core;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Components added to a dormant object stay asleep until Activate, so the wake order is
    /// settled across all the objects together instead of following the AddComponent calls.
    /// </summary>
    static SceneObject Dormant(string name, params Type[] components)
    {
        var obj = SceneObject.CreateDormant(name);
        foreach (var type in components) obj.AddComponent(type);
        return obj;
    }

    [Fact]
    public void WakesStartsAndUpdatesByExecutionClassThenSceneOrder()
    {
        // The types are listed out of execution order: class 100 stands before the default on A,
        // and -200 comes last on C. EarliestRecorder derives from LateRecorder, but its own -200
        // wins over the inherited 100.
        var a = Dormant("A", typeof(LateRecorder), typeof(Recorder));
        var b = Dormant("B", typeof(Recorder), typeof(EarlyRecorder));
        var c = Dormant("C", typeof(SpawningRecorder), typeof(EarliestRecorder));

        _game.Activate(a, b, c);
        _game.RunFrame();

        // Awake and OnEnable run as a pair per component, while Start and Update each make a full
        // pass over the scene. Spawned is made last, so it follows C among the components with no
        // stated order, yet still precedes A.LateRecorder at 100.
        string[] expected =
        [
            "Awake C.EarliestRecorder", "OnEnable C.EarliestRecorder",
            "Awake B.EarlyRecorder", "OnEnable B.EarlyRecorder",
            "Awake A.Recorder", "OnEnable A.Recorder",
            "Awake B.Recorder", "OnEnable B.Recorder",
            // An object made during another's Awake wakes at once, before its maker is enabled.
            "Awake C.SpawningRecorder", "Awake Spawned.Recorder", "OnEnable Spawned.Recorder", "OnEnable C.SpawningRecorder",
            "Awake A.LateRecorder", "OnEnable A.LateRecorder",
            "Start C.EarliestRecorder", "Start B.EarlyRecorder", "Start A.Recorder", "Start B.Recorder",
            "Start C.SpawningRecorder", "Start Spawned.Recorder", "Start A.LateRecorder",
            "Update C.EarliestRecorder", "Update B.EarlyRecorder", "Update A.Recorder", "Update B.Recorder",
            "Update C.SpawningRecorder", "Update Spawned.Recorder", "Update A.LateRecorder",
        ];
        // The prefix test drops LateUpdate calls only; entries such as "Update A.LateRecorder"
        // begin with another call name and stay.
        Assert.Equal(expected, Journal.entries.Where(e => !e.StartsWith("LateUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdateAndOnlyWhileEnabled()
    {
        var obj = new SceneObject("X");
        var recorder = obj.AddComponent<Recorder>();
        recorder.recordUpdates = false;
        recorder.enabled = false;
        // Awake and OnEnable already ran inside AddComponent; two frames with the component
        // disabled must add no Start.
        _game.RunFrames(2);
        Assert.Equal(["Awake X.Recorder", "OnEnable X.Recorder", "OnDisable X.Recorder"], Journal.entries);
        Journal.Clear();

        recorder.recordUpdates = true;
        recorder.enabled = true;
        _game.RunFrame();
        // Toggling between frames journals OnDisable and OnEnable again, but Start has already run
        // and must not come back.
        recorder.enabled = false;
        recorder.enabled = true;
        _game.RunFrame();

        Assert.Equal(
            ["OnEnable X.Recorder", "Start X.Recorder", "Update X.Recorder", "LateUpdate X.Recorder",
             "OnDisable X.Recorder", "OnEnable X.Recorder", "Update X.Recorder", "LateUpdate X.Recorder"],
            Journal.entries);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheTreeAndReactivatingEnablesIt()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.SetParent(parent);
        child.AddComponent<Recorder>();
        _game.RunFrame();
        Journal.Clear();

        parent.SetActive(false);
        _game.RunFrame();
        Assert.False(child.activeInHierarchy);
        // Deactivating the parent leaves the child's own flag alone and changes only the value
        // combined with its ancestors, which is why reactivating the parent is enough to bring the
        // child back.
        Assert.True(child.activeSelf);
        Assert.Equal(["OnDisable C.Recorder"], Journal.entries);

        parent.SetActive(true);
        _game.RunFrame();
        // The journal was not cleared in between, so the first entry is the earlier OnDisable.
        // Neither Awake nor Start returns with the reactivation.
        Assert.Equal(["OnDisable C.Recorder", "OnEnable C.Recorder", "Update C.Recorder", "LateUpdate C.Recorder"], Journal.entries);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersStillRun()
    {
        // The exception from Awake is caught and logged within AddComponent; if it escaped, the
        // test would end here.
        new SceneObject("Bad").AddComponent<Throwing>();
        new SceneObject("Good").AddComponent<Recorder>();

        _game.RunFrames(2);

        Assert.Equal(2, Journal.Matching("Update Good").Length);
        var failures = _game.log.At(LogLevel.Exception).ToArray();
        Assert.Contains(failures, e => e.contextName == "Bad" && e.exception is InvalidOperationException { Message: "awake" });
        // Two frames give two failures, so a component that threw in Awake or Update is still
        // updated in the next frame.
        Assert.Equal(2, failures.Count(e => e.exception?.Message == "update"));
    }

    sealed class Throwing : Component
    {
        protected override void Awake() => throw new InvalidOperationException("awake");
        protected override void Update() => throw new InvalidOperationException("update");
    }

    [Fact]
    public void RequiredComponentsAreAddedBeforeAwake()
    {
        var obj = new SceneObject("R");
        var needs = obj.AddComponent<NeedsRecorder>();

        // The field is filled by a lookup inside Awake, so it is non-null only if the required
        // Recorder was attached before NeedsRecorder woke.
        Assert.NotNull(needs.foundInAwake);
        Assert.Same(obj.GetComponent<Recorder>(), needs.foundInAwake);
        Assert.Single(obj.GetComponents<Recorder>());
        Assert.Same(obj.GetComponent<Recorder>(), obj.components[0]);
    }

    [RequireComponent(typeof(Recorder))]
    sealed class NeedsRecorder : Component
    {
        public Recorder? foundInAwake;
        protected override void Awake() => foundInAwake = GetComponent<Recorder>();
    }

    [Fact]
    public void ApplicationPauseFocusAndQuitReachEnabledComponents()
    {
        var listener = new SceneObject("L").AddComponent<AppListener>();
        var disabled = new SceneObject("D").AddComponent<AppListener>();
        disabled.enabled = false;

        Application.Pause(true);
        Application.Focus(false);
        Application.Pause(false);
        Application.Quit();
        // Both quit calls are made, yet the listener must hear "quit" exactly once.
        Application.BeginQuit();

        Assert.Equal(["pause True", "focus False", "pause False", "quit"], listener.calls);
        Assert.Empty(disabled.calls);
    }

    [Fact]
    public void TheQuitReachesComponentsByExecutionClassThenSceneOrder()
    {
        var heard = new List<string>();
        // The late saver comes first in the scene, as the Core scene's saver does.
        var saver = new SceneObject("Saver").AddComponent<QuitRecorder>();
        var early = new SceneObject("Early").AddComponent<EarlyQuitRecorder>();
        var plain = new SceneObject("Plain").AddComponent<QuitRecorder>();
        // All three get the same list in place of their own, so the order of its entries is the
        // order of the calls. Early, at -10, overtakes Saver although it was created later; Saver
        // and Plain share a class and keep creation order.
        foreach (var recorder in new QuitRecorder[] { saver, early, plain }) recorder.heard = heard;

        Application.Quit();
        Application.BeginQuit();

        Assert.Equal(["Early", "Saver", "Plain"], heard);
    }

    class QuitRecorder : Component
    {
        public List<string> heard = [];
        protected override void OnApplicationQuit() => heard.Add(name);
    }

    [ExecutionOrder(-10)]
    sealed class EarlyQuitRecorder : QuitRecorder;

    sealed class AppListener : Component
    {
        public readonly List<string> calls = [];
        protected override void OnApplicationPause(bool paused) => calls.Add($"pause {paused}");
        protected override void OnApplicationFocus(bool focused) => calls.Add($"focus {focused}");
        protected override void OnApplicationQuit() => calls.Add("quit");
    }

    [Fact]
    public void AnAwaitContinuationComesBackToTheMainThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var worker = new SceneObject("W").AddComponent<AsyncWorker>();
        // Start runs in this frame and assigns the task, so the work field is set before it is
        // read below. The gate opens only afterwards, when Start is already waiting at its await.
        _game.RunFrame();
        worker.gate.Set();

        // The work itself runs on the pool; its continuation waits for the next drain of the main thread's queue.
        Assert.True(SpinWait.SpinUntil(() => worker.work!.IsCompleted, TimeSpan.FromSeconds(30)));
        // Zero means the continuation has not run. The spin above only polls and runs no frame, so
        // nothing has drained the queue yet.
        Assert.Equal(0, worker.continuationThread);
        // The completed task posts its continuation a moment later; frames drain it once it is queued.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _game.RunFrame();
            return worker.continuationThread != 0;
        }, TimeSpan.FromSeconds(30)));

        Assert.NotEqual(mainThread, worker.workerThread);
        Assert.Equal(mainThread, worker.continuationThread);
    }

    sealed class AsyncWorker : Component
    {
        public readonly ManualResetEventSlim gate = new();
        public Task? work;
        /// <summary>
        /// Written on the pool thread before the task completes and read by the test only after
        /// completion.
        /// </summary>
        public int workerThread;
        public int continuationThread;

        protected override async void Start()
        {
            // The gate keeps the work unfinished at the await, so the continuation really is posted.
            work = Task.Run(() =>
            {
                gate.Wait();
                workerThread = Environment.CurrentManagedThreadId;
            });
            // A plain await captures the current synchronization context, and that is what brings
            // the next line back to the main thread.
            await work;
            continuationThread = Environment.CurrentManagedThreadId;
        }
    }
}
