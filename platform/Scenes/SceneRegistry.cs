/*
 * Keeps the list of loaded scenes, the active one and a separate persistent scene, and turns scene
 * files into live objects. Both ways of loading go through a SceneBuild, whose dormant roots
 * Finish places in a new scene, activates and announces. Load does this within the call, while
 * LoadAsync queues a job that StepOperations advances one step per call. Scenes leave through
 * UnloadNow, whether an unload job, a Single load or the end of the loop asks for it. A build has
 * a fixed order: Prepare must return true before BuildSome, and BuildSome must return true before
 * Finish.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Platform.Core;
using Platform.Serialization;

namespace Platform.Scenes;

/// <summary>The loaded scenes of a game loop, and the scene loads and unloads in progress.</summary>
internal sealed partial class SceneRegistry(GameLoop loop)
{
    /// <summary>How many objects an asynchronous load builds per frame.</summary>
    internal const int ObjectsPerFrame = 64;

    readonly List<Scene> _loaded = [];
    readonly List<ISceneJob> _jobs = [];
    Scene? _active;
    /// <summary>
    /// Made on first use by DontDestroyOnLoad and kept out of _loaded, so Find and a Single load
    /// pass it by.
    /// </summary>
    Scene? _persistent;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    /// <summary>
    /// This is the live list, not a copy: loading or unloading while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Scene> loaded => _loaded;

    public Scene? active => _active;

    /// <summary>
    /// Reading this can create a scene; CreateScene makes it active, so the next read returns the
    /// same one.
    /// </summary>
    public Scene sceneForNewObjects => _active ?? CreateScene("Untitled");

    [GeneratedRegex(@"^[A-Za-z0-9_][A-Za-z0-9_ .\-]*$")]
    private static partial Regex SceneNamePattern();

    /// <summary>
    /// The name becomes part of a file path, so slashes are refused: "level 1.b" passes, "../x" and
    /// "a..b" fail.
    /// </summary>
    public static bool IsValidName(string name) => SceneNamePattern().IsMatch(name) && !name.Contains("..");

    public string PathOf(string name) => Path.Combine(loop.options.contentDirectory, "scenes", name + ".scene.json");

    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, "") { isLoaded = true };
        _loaded.Add(scene);
        _active ??= scene;
        return scene;
    }

    public void SetActive(Scene scene)
    {
        if (!scene.isLoaded) throw new ArgumentException($"Scene {scene.name} is not loaded.", nameof(scene));
        _active = scene;
    }

    /// <summary>
    /// Names may repeat, since nothing refuses a second load of one; the earliest loaded wins.
    /// </summary>
    public Scene? Find(string name) => _loaded.FirstOrDefault(s => s.name == name);

    // ---- loading ----

    public Scene? Load(string name, LoadSceneMode mode)
    {
        var build = new SceneBuild(this, name);
        if (!build.Prepare())
        {
            Log.Error(build.failure!);
            return null;
        }
        // The budget is checked between roots and BuildSome returns true once done, so the loop
        // needs no body.
        while (!build.BuildSome(int.MaxValue)) { }
        return Finish(build, mode);
    }

    public AsyncOperation LoadAsync(string name, LoadSceneMode mode)
    {
        var operation = new AsyncOperation();
        // Nothing is read yet: even an invalid name or missing file is reported through the
        // operation, at the job's first step.
        _jobs.Add(new LoadJob(this, new SceneBuild(this, name), mode, operation));
        return operation;
    }

    public AsyncOperation UnloadAsync(Scene scene)
    {
        var operation = new AsyncOperation();
        // The persistent scene is refused here too, being loaded but not in _loaded. The operation
        // returned is already completed, so nobody waits on it in vain.
        if (!scene.isLoaded || !_loaded.Contains(scene))
        {
            Log.Warning($"Scene {scene.name} is not loaded; nothing to unload.");
            operation.Complete($"Scene {scene.name} is not loaded.");
            return operation;
        }
        _jobs.Add(new UnloadJob(this, scene, operation));
        return operation;
    }

    public void StepOperations()
    {
        if (_jobs.Count == 0) return;
        // One step per job per frame; jobs added meanwhile start next frame.
        int n = _jobs.Count;
        for (int i = 0; i < n; i++)
        {
            bool done;
            try { done = _jobs[i].Step(); }
            catch (Exception e)
            {
                Log.Exception(e);
                // A job that throws ends its own operation with the message and is dropped, so the
                // other jobs still get their step.
                _jobs[i].Fail(e.Message);
                done = true;
            }
            // Finished slots are emptied rather than removed, so the indexes hold until the loop
            // is over.
            if (done) _jobs[i] = null!;
        }
        _jobs.RemoveAll(static j => j is null);
    }

    Scene Finish(SceneBuild build, LoadSceneMode mode)
    {
        // Old scenes go only now, with the new roots already built, so a refused file leaves them
        // in place. The copy is needed because UnloadNow removes from _loaded.
        if (mode == LoadSceneMode.Single)
            foreach (var old in _loaded.ToArray()) UnloadNow(old);
        var scene = new Scene(build.name, build.path);
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null) _active = scene;
        // Every root is placed and the scene marked loaded before activation, so whatever runs on
        // activation finds the scene complete.
        foreach (var root in build.roots) root.PlaceInScene(scene);
        scene.isLoaded = true;
        Lifecycle.ActivatePlaced(build.roots);
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    void UnloadNow(Scene scene)
    {
        foreach (var root in scene.GetRootObjects().ToArray()) Lifecycle.DestroyImmediate(root);
        scene.isLoaded = false;
        _loaded.Remove(scene);
        // Runs after the removal, or the fallback could pick the scene being unloaded. With A, B
        // and C loaded and A active, unloading A makes B active.
        if (_active == scene) _active = _loaded.FirstOrDefault();
        sceneUnloaded?.Invoke(scene);
    }

    public void UnloadAllImmediately()
    {
        foreach (var scene in _loaded.ToArray()) UnloadNow(scene);
        if (_persistent is not null)
            foreach (var root in _persistent.GetRootObjects().ToArray()) Lifecycle.DestroyImmediate(root);
        // Ends the operations still waiting; a load cancelled here never reaches Finish, so its
        // roots are never placed.
        foreach (var job in _jobs) job.Cancel("The game loop ended.");
        _jobs.Clear();
    }

    // ---- objects ----

    public void DontDestroyOnLoad(SceneObject obj)
    {
        // The whole tree moves: keeping a child also keeps its root and siblings.
        var root = obj.root;
        if (root.scene is null) throw new InvalidOperationException($"{root.name} is a template; only live objects can be kept across loads.");
        _persistent ??= new Scene("DontDestroyOnLoad", "") { isLoaded = true };
        root.PlaceInScene(_persistent);
    }

    public void MoveObjectToScene(SceneObject obj, Scene scene)
    {
        if (obj.parent is not null) throw new ArgumentException($"{obj.name} is not a root object; only roots move between scenes.", nameof(obj));
        if (!scene.isLoaded) throw new ArgumentException($"Scene {scene.name} is not loaded.", nameof(scene));
        if (obj.scene is null) throw new InvalidOperationException($"{obj.name} is a template; instantiate it instead.");
        obj.PlaceInScene(scene);
    }

    IEnumerable<Scene> LiveScenes() => _persistent is null ? _loaded : _loaded.Append(_persistent);

    public IEnumerable<Component> AllLiveComponents()
    {
        // Collected in full before returning, so the caller may load, unload or destroy while
        // walking the result.
        var results = new List<Component>();
        foreach (var scene in LiveScenes())
            foreach (var root in scene.GetRootObjects())
                results.AddRange(root.GetComponentsInChildren<Component>(includeInactive: false));
        return results;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (var scene in LiveScenes())
            foreach (var root in scene.GetRootObjects())
                results.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return [.. results];
    }

    // ---- jobs ----

    interface ISceneJob
    {
        /// <summary>
        /// True means the job is over and can be dropped.
        /// </summary>
        bool Step();
        void Fail(string reason);
        void Cancel(string reason);
    }

    sealed class LoadJob(SceneRegistry registry, SceneBuild build, LoadSceneMode mode, AsyncOperation operation) : ISceneJob
    {
        bool _prepared;

        public bool Step()
        {
            if (!_prepared)
            {
                _prepared = true;
                if (!build.Prepare()) { operation.Complete(build.failure); return true; }
                operation.Report(0.1f);
                return false;
            }
            if (!build.BuildSome(ObjectsPerFrame))
            {
                // With 200 single-object roots, the building steps report 0.356, 0.612 and 0.868;
                // the next builds the last 8 and finishes.
                operation.Report(0.1f + 0.8f * build.builtFraction);
                return false;
            }
            operation.Report(0.9f);
            registry.Finish(build, mode);
            // Completed after Finish, so whoever waits on the operation finds the scene loaded and
            // active objects in place.
            operation.Complete();
            return true;
        }

        public void Fail(string reason) => operation.Complete(reason);

        public void Cancel(string reason) => operation.Cancel(reason);
    }

    sealed class UnloadJob(SceneRegistry registry, Scene scene, AsyncOperation operation) : ISceneJob
    {
        public bool Step()
        {
            // A Single load or another unload may have removed the scene since this was queued;
            // the operation then still completes normally.
            if (scene.isLoaded) registry.UnloadNow(scene);
            operation.Complete();
            return true;
        }

        public void Fail(string reason) => operation.Complete(reason);

        public void Cancel(string reason) => operation.Cancel(reason);
    }

    /// <summary>Reads a scene file and builds its dormant roots, a few objects at a time.</summary>
    sealed class SceneBuild(SceneRegistry registry, string sceneName)
    {
        JsonDocument? _document;
        ObjectTreeReader? _reader;
        readonly List<SceneObject> _roots = [];
        int _next;
        /// <summary>
        /// Starts at 1 so that builtFraction is 0 before Prepare has counted; an empty scene then
        /// sets it to 0, which reads as 1.
        /// </summary>
        int _total = 1;
        int _built;

        public string name => sceneName;
        public string path { get; private set; } = "";

        /// <summary>Why <see cref="Prepare"/> refused the scene: one line naming the scene, its file and the reason.</summary>
        public string? failure { get; private set; }
        public IReadOnlyList<SceneObject> roots => _roots;
        public float builtFraction => _total == 0 ? 1f : (float)_built / _total;

        List<JsonElement> _objectList = [];

        public bool Prepare()
        {
            if (!IsValidName(sceneName))
                return Refuse($"Scene name \"{sceneName}\" is not a valid scene name.");
            path = registry.PathOf(sceneName);
            if (!File.Exists(path))
                return Refuse($"Scene {sceneName} not found: no file {path}.");
            try
            {
                _document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                return Refuse($"Scene {sceneName} could not be loaded: {new ContentError(path, "", $"malformed JSON: {e.Message}")}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Refuse($"Scene {sceneName} could not be loaded: {path}: {e.Message}");
            }
            if (_document.RootElement.ValueKind != JsonValueKind.Object
                || !_document.RootElement.TryGetProperty("objects", out var objects)
                || objects.ValueKind != JsonValueKind.Array)
                return Refuse($"Scene {sceneName} could not be loaded: {new ContentError(path, "", "a scene file is an object with an \"objects\" array")}");
            var errors = new ContentErrors();
            // These elements read from _document, which must stay undisposed until the last root
            // is built.
            _objectList = [.. objects.EnumerateArray()];
            _total = 0;
            foreach (var o in _objectList) _total += CountNodes(o);
            _reader = new ObjectTreeReader(path, errors);
            return true;
        }

        bool Refuse(string reason)
        {
            failure = reason;
            return false;
        }

        static int CountNodes(JsonElement node)
        {
            // A node counts as one whatever its kind, plus its nested children: a root with two
            // children, one having a child, gives 4.
            int count = 1;
            if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
                foreach (var child in children.EnumerateArray()) count += CountNodes(child);
            return count;
        }

        /// <summary>Builds whole root trees until the budget is spent; true once every root is built and resolved.</summary>
        public bool BuildSome(int budget)
        {
            int spent = 0;
            // Roots are never split, so a call can overshoot: with a budget of 64 and roots of 40
            // nodes, it builds two and spends 80.
            while (_next < _objectList.Count && spent < budget)
            {
                var node = _objectList[_next];
                var root = _reader!.ReadObject(node, $"/objects/{_next}");
                if (root is not null) _roots.Add(root);
                int nodes = CountNodes(node);
                spent += nodes;
                // Counted even when the reader returned no root, so the fraction still reaches 1.
                _built += nodes;
                _next++;
            }
            if (_next < _objectList.Count) return false;
            // Waits for the last root, so references can reach objects built later. Callers stop
            // at the first true, as another call would resolve again.
            _reader!.ResolveReferences(_roots);
            _document?.Dispose();
            _document = null;
            return true;
        }
    }
}
