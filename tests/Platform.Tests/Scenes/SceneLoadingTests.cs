/*
 * Exercises scene loading, unloading and cancellation through SceneManager in a headless game. The
 * constructor writes three valid scenes to the fixture's scratch content folder, with one Recorder
 * on each root and none on the children. Counts of recorders and of their Awake and OnDestroy
 * journal entries therefore equal counts of roots. Synchronous loads are checked at once, while
 * asynchronous ones advance only as a test steps frames through the fixture.
 */
using Platform.Core;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    readonly SceneFixture _game = new();

    public SceneLoadingTests()
    {
        // Must come before any load: the scene files name Recorder by "$type", and a type the
        // registry does not allow is a content error.
        TypeRegistry.RegisterAssembly(typeof(SceneLoadingTests).Assembly);
        WriteScene("Town", 3);
        WriteScene("Harbour", 1);
        // Large enough that an asynchronous load is still running after one frame; the progress
        // and cancellation tests depend on that.
        WriteScene("Big", 200);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>A scene of <paramref name="objects"/> roots, each with a recorder and one child.</summary>
    void WriteScene(string name, int objects)
    {
        // With two dollar signs only doubled braces are interpolated, so single braces stay
        // literal JSON. WriteScene("Town", 3) gives roots Town0, Town1 and Town2.
        var roots = Enumerable.Range(0, objects).Select(i =>
            $$"""{ "name": "{{name}}{{i}}", "components": [ { "$type": "Platform.Tests.Scenes.Recorder", "recordUpdates": false } ], "children": [ { "name": "Child" } ] }""");
        _game.WriteContent($"scenes/{name}.scene.json", $$"""{ "objects": [ {{string.Join(",\n", roots)}} ] }""");
    }

    static string[] RootNames(Scene scene) => scene.GetRootObjects().Select(o => o.name).ToArray();

    [Fact]
    public void SingleLoadsReplaceTheLoadedScenesAndAdditiveLoadsJoinThem()
    {
        var events = new List<string>();
        SceneManager.sceneLoaded += (s, mode) => events.Add($"loaded {s.name} {mode}");
        SceneManager.sceneUnloaded += s => events.Add($"unloaded {s.name}");
        var kept = new SceneObject("Kept");
        // Kept starts in the scene for code-made objects, which the first single load unloads, so
        // without this call it would not outlive that load.
        SceneManager.DontDestroyOnLoad(kept);

        var town = SceneManager.LoadScene("Town")!;
        var harbour = SceneManager.LoadScene("Harbour", LoadSceneMode.Additive)!;

        Assert.Equal(["Town0", "Town1", "Town2"], RootNames(town));
        Assert.Equal(["Town", "Harbour"], SceneManager.loadedScenes.Select(s => s.name));
        Assert.Same(town, SceneManager.activeScene);
        // Three recorders from Town plus one from Harbour, showing that the additive load left
        // Town in place.
        Assert.Equal(4, SceneManager.FindObjectsOfType<Recorder>().Length);

        var again = SceneManager.LoadScene("Harbour")!;

        Assert.Equal(["Harbour"], SceneManager.loadedScenes.Select(s => s.name));
        Assert.Same(again, SceneManager.activeScene);
        Assert.False(town.isLoaded);
        Assert.True(kept.IsAlive());
        // Three Town roots and the one root of the first Harbour; the reloaded Harbour is a new
        // scene whose recorder is still alive.
        Assert.Equal(4, Journal.Matching("OnDestroy").Length);
        // The scene that code-made objects went to before any load is unloaded by the first single load.
        Assert.Equal(["unloaded Untitled", "loaded Town Single", "loaded Harbour Additive", "unloaded Town", "unloaded Harbour", "loaded Harbour Single"], events);
    }

    [Fact]
    public void AnAsyncLoadBuildsOverSeveralFramesAndWakesEverythingTogether()
    {
        var operation = SceneManager.LoadSceneAsync("Big", LoadSceneMode.Additive);
        var progress = new List<float>();
        int wokenBeforeDone = 0;

        // The cap of 100 frames turns a load that never finishes into a failed assertion instead
        // of a hang.
        while (!operation.isDone && progress.Count < 100)
        {
            _game.RunFrame();
            progress.Add(operation.progress);
            // The frame that completes the load is left out, because that is when the Awake calls
            // are due.
            if (!operation.isDone) wokenBeforeDone += Journal.Matching("Awake").Length;
        }

        Assert.True(operation.isDone);
        Assert.Null(operation.error);
        Assert.True(progress.Count >= 3, $"finished in {progress.Count} frames");
        // Equal to its own sorted copy means progress never fell; repeated values are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(0, wokenBeforeDone);
        Assert.Equal(200, Journal.Matching("Awake").Length);
        Assert.Equal(200, SceneManager.GetSceneByName("Big")!.rootCount);
    }

    [Fact]
    public void AsyncOperationsCanBeAwaitedAndYieldedAndUnloadDestroysTheScene()
    {
        var host = new SceneObject("Host").AddComponent<Waiter>();
        host.StartRoutine(host.LoadThenUnload());

        Assert.True(_game.RunUntil(() => host.finished, 50));

        Assert.Equal(["loaded Town", "unloaded Town"], host.steps);
        Assert.Null(SceneManager.GetSceneByName("Town"));
        Assert.Equal(3, Journal.Matching("OnDestroy Town").Length);
    }

    sealed class Waiter : Component
    {
        public readonly List<string> steps = [];
        public bool finished;

        public System.Collections.IEnumerator LoadThenUnload()
        {
            // The routine resumes once the operation is done, so the next line sees the loaded
            // scene.
            yield return SceneManager.LoadSceneAsync("Town", LoadSceneMode.Additive);
            steps.Add(SceneManager.IsLoaded("Town") ? "loaded Town" : "Town missing");
            AwaitUnload();
        }

        /// <summary>
        /// The routine ends without waiting for this method, so the test watches finished instead.
        /// It is set last, when both steps are already recorded.
        /// </summary>
        async void AwaitUnload()
        {
            await SceneManager.UnloadSceneAsync("Town");
            steps.Add(SceneManager.IsLoaded("Town") ? "Town still there" : "unloaded Town");
            finished = true;
        }
    }

    public static TheoryData<string, string> BadScenes => new()
    {
        { "Missing", "not found" },
        { "../outside", "not a valid scene name" },
        { "Broken", "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void AMissingOrBrokenSceneIsALoggedErrorNotACrash(string name, string reason)
    {
        // Cut off in the middle of an object to make the JSON malformed. It is written for every
        // case, but only "Broken" reads it.
        _game.WriteContent("scenes/Broken.scene.json", """{ "objects": [ { "name": "A" """);

        // The synchronous load reports failure by returning null, the asynchronous one through
        // operation.error once frames have run.
        Assert.Null(SceneManager.LoadScene(name));
        var operation = SceneManager.LoadSceneAsync(name);
        _game.RunFrames(2);

        Assert.True(operation.isDone);
        Assert.Contains(reason, operation.error);
        Assert.False(operation.isCancelled);
        Assert.Contains(_game.log.At(LogLevel.Error), e => e.message.Contains(reason, StringComparison.Ordinal));
        // A failed load must leave no partly built objects behind.
        Assert.Empty(SceneManager.FindObjectsOfType<Recorder>());
    }

    [Fact]
    public void ALoadStillRunningWhenTheGameEndsIsCancelledNotFailed()
    {
        var operation = SceneManager.LoadSceneAsync("Big", LoadSceneMode.Additive);
        _game.RunFrame();

        // Ends the game after a single frame, with Big only partly built. The operation must still
        // complete, so that code waiting on it is released, and must log no error.
        _game.loop.Dispose();

        Assert.True(operation.isDone);
        Assert.True(operation.isCancelled);
        Assert.Empty(_game.log.At(LogLevel.Error));
    }
}
