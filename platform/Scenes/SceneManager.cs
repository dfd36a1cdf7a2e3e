using Platform.Core;

namespace Platform.Scenes;

/// <summary>Loading, unloading and finding scenes of the running game loop.</summary>
public static class SceneManager
{
    static SceneRegistry registry => GameLoop.Require().scenes;

    /// <summary>Raised after a loaded scene's objects are created and enabled, before their Start.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => registry.sceneLoaded += value;
        remove => registry.sceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => registry.sceneUnloaded += value;
        remove => registry.sceneUnloaded -= value;
    }

    /// <summary>Where objects created by code go; an empty scene is made when none is loaded.</summary>
    public static Scene activeScene => registry.sceneForNewObjects;

    internal static Scene? sceneForNewObjects => GameLoop.current?.scenes.sceneForNewObjects;

    public static int sceneCount => registry.loaded.Count;

    public static Scene GetSceneAt(int index) => registry.loaded[index];

    public static IReadOnlyList<Scene> loadedScenes => registry.loaded;

    public static Scene? GetSceneByName(string name) => registry.Find(name);

    public static bool IsLoaded(string name) => registry.Find(name) is not null;

    public static bool SetActiveScene(Scene scene)
    {
        registry.SetActive(scene);
        return true;
    }

    public static Scene CreateScene(string name) => registry.CreateScene(name);

    /// <summary>Loads content/scenes/NAME.scene.json now; null (logged) when it is missing or broken.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => registry.Load(name, mode);

    /// <summary>Loads a scene over the coming frames; its objects wake together when all are built.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => registry.LoadAsync(name, mode);

    public static AsyncOperation UnloadSceneAsync(Scene scene) => registry.UnloadAsync(scene);

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        if (registry.Find(name) is { } scene) return registry.UnloadAsync(scene);
        Log.Warning($"Scene {name} is not loaded; nothing to unload.");
        var operation = new AsyncOperation();
        operation.Complete($"Scene {name} is not loaded.");
        return operation;
    }

    /// <summary>Keeps the object's root (and its tree) across single-mode loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => registry.DontDestroyOnLoad(obj);

    public static void MoveObjectToScene(SceneObject root, Scene scene) => registry.MoveObjectToScene(root, scene);

    /// <summary>Every component of the type (or interface) on loaded objects; inactive ones only when asked.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => registry.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = registry.FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }
}
