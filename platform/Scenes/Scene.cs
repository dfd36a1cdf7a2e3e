namespace Platform.Scenes;

/// <summary>A loaded (or loading) scene: a named list of root objects.</summary>
public sealed class Scene
{
    static int s_lastHandle;

    readonly List<SceneObject> _roots = [];

    internal Scene(string name, string path)
    {
        this.name = name;
        this.path = path;
        handle = Interlocked.Increment(ref s_lastHandle);
    }

    public string name { get; }

    /// <summary>The scene file it came from; empty for scenes made at run time.</summary>
    public string path { get; }

    public int handle { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;

    public IReadOnlyList<SceneObject> GetRootObjects() => _roots;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => name;
}
