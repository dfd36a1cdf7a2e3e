using Platform.Core;
using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform, ordered children and components.
/// An object outside any scene is dormant: it is a template (or a tree still being built) and runs no lifecycle.
/// </summary>
public sealed class SceneObject : PlatformObject
{
    public const string UntaggedTag = "Untagged";

    readonly List<Component> _components = [];

    // Counts changes of any tree's shape: a parent, an order of siblings, an active flag, a component added,
    // removed, enabled, disabled or destroyed. A cache built by walking a tree (the canvas list, a layout tree) holds
    // while the count stands. One count for every loop: another loop's change only costs a cache its reuse.
    static long s_hierarchyVersion;
    readonly List<SceneObject> _children = [];
    bool _activeSelf = true;

    /// <summary>Creates a live object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, rect: false, SceneManager.sceneForNewObjects) { }

    /// <summary>Creates a live object at the root of the active scene, with components added in the given order.</summary>
    public SceneObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components) AddComponent(type);
    }

    internal SceneObject(string name, bool rect, Scene? scene)
    {
        this.name = name;
        transform = rect ? new RectTransform(this) : new Transform(this);
        if (scene is not null)
        {
            this.scene = scene;
            scene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    /// <summary>Creates a dormant object (no scene, no lifecycle), as content loading and templates do.</summary>
    public static SceneObject CreateDormant(string name, bool rect = false) => new(name, rect, null);

    public string tag { get; set; } = UntaggedTag;

    public int layer
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            // Renderers keep their layer bit for culling, so they hear of a change.
            foreach (var component in _components)
                if (component is MeshRenderer renderer) renderer.LayerChanged();
        }
    }

    public Transform transform { get; private set; }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The scene holding the object; null for templates and objects being built.</summary>
    public Scene? scene { get; private set; }

    public bool activeSelf => _activeSelf;

    /// <summary>The count of tree changes so far; equal readings mean no tree changed in between.</summary>
    internal static long hierarchyVersion => Volatile.Read(ref s_hierarchyVersion);

    internal static void HierarchyChanged() => Interlocked.Increment(ref s_hierarchyVersion);

    public bool activeInHierarchy { get; private set; }

    public SceneObject? parent { get; private set; }

    public SceneObject root => parent?.root ?? this;

    public int childCount => _children.Count;

    public IReadOnlyList<SceneObject> children => _children;

    public IReadOnlyList<Component> components => _components;

    /// <summary>The children as stored, for the platform's walks that run every frame: a span over them costs no interface calls.</summary>
    internal ReadOnlySpan<SceneObject> childSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children);

    /// <summary>The components as stored, read as <see cref="childSpan"/> is.</summary>
    internal ReadOnlySpan<Component> componentSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_components);

    public bool CompareTag(string value) => tag == value;

    public SceneObject GetChild(int index) => _children[index];

    public int siblingIndex
    {
        get => parent is { } p ? p._children.IndexOf(this) : scene?.IndexOfRoot(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is { } p)
        {
            p._children.Remove(this);
            p.transform.RemoveChild(transform);
            int at = Math.Clamp(index, 0, p._children.Count);
            p._children.Insert(at, this);
            p.transform.InsertChild(at, transform);
            HierarchyChanged();
        }
        else scene?.MoveRoot(this, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Turns a plain transform into a rect transform (UI objects), keeping the local pose.</summary>
    public RectTransform MakeRectTransform()
    {
        if (transform is RectTransform rect) return rect;
        var replaced = transform;
        rect = new RectTransform(this);
        rect.CopyLocalPose(replaced);
        transform = rect;
        HierarchyChanged();
        foreach (var component in _components) component.ownTransform = rect;
        parent?.transform.ReplaceChild(replaced, rect);
        // Rect children now have a rectangle to be placed in.
        foreach (var child in _children) child.transform.ParentChanged();
        return rect;
    }

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (null: to the root of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{name} can't be parented under its own descendant {newParent!.name}.");
        if (newParent is not null && (newParent.scene is null) != (scene is null))
            throw new InvalidOperationException($"{name} and {newParent.name} differ in being templates; a live object and a template can't be joined.");

        // Read only when kept: reading recomputes the old chain of parents.
        var worldPosition = worldPositionStays ? transform.position : default;
        var worldRotation = worldPositionStays ? transform.rotation : default;
        var worldScale = worldPositionStays ? transform.lossyScale : default;

        Detach();
        parent = newParent;
        transform.MarkDirty();
        if (newParent is not null)
        {
            newParent._children.Add(this);
            newParent.transform.AddChild(transform);
            HierarchyChanged();
            if (newParent.scene != scene) AssignScene(newParent.scene);
        }
        else scene?.AddRoot(this);
        transform.ParentChanged();

        if (worldPositionStays)
        {
            transform.position = worldPosition;
            transform.rotation = worldRotation;
            var parentScale = newParent?.transform.lossyScale ?? System.Numerics.Vector3.One;
            transform.localScale = new(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        Lifecycle.RefreshActive(this);
    }

    static float SafeDivide(float a, float b) => b == 0f ? a : a / b;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        HierarchyChanged();
        Lifecycle.RefreshActive(this);
    }

    /// <summary>A child by name, or a descendant by a path of names such as "Panel/Button".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
                if (child.name == part && !child.isDestroyed) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (isDestroyed) throw new InvalidOperationException($"Can't add {type.Name} to destroyed object {name}.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));

        var info = ComponentTypeInfo.Of(type);
        foreach (var required in info.required)
            if (GetComponent(required) is null)
                AddComponent(required.IsAbstract ? throw new InvalidOperationException($"{type.Name} requires abstract {required.Name}; add a concrete one first.") : required);

        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
        component.Attach(this, info);
        _components.Add(component);
        HierarchyChanged();
        if (activeInHierarchy) Lifecycle.Wake(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.isDestroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    /// <summary>Appends the matches to <paramref name="results"/> (no allocation when it has room).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.isDestroyed) results.Add(match);
    }

    public Component[] GetComponents(Type type) => [.. _components.Where(c => type.IsInstanceOfType(c) && !c.isDestroyed)];

    /// <summary>The first match on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && scene is not null) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in _children)
            if (!child.isDestroyed && child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return [.. results];
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && scene is not null) return;
        GetComponents(results);
        foreach (var child in _children)
            if (!child.isDestroyed) child.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o.parent)
            if ((includeInactive || o.activeInHierarchy || o.scene is null) && o.GetComponent<T>() is { } found) return found;
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (var o = this; o is not null; o = o.parent)
            if (includeInactive || o.activeInHierarchy || o.scene is null) o.GetComponents(results);
        return [.. results];
    }

    /// <summary>
    /// The nearest enabled component implementing <typeparamref name="THandler"/> on this object or its parents:
    /// where pointer and click events are delivered.
    /// </summary>
    public THandler? FindHandler<THandler>() where THandler : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            if (!o.activeInHierarchy) continue;
            foreach (var c in o._components)
                if (c is THandler handler && c.isActiveAndEnabled) return handler;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component)) HierarchyChanged();
    }

    internal void SetActiveInHierarchy(bool value)
    {
        if (activeInHierarchy == value) return;
        activeInHierarchy = value;
        HierarchyChanged();
    }

    internal void AssignScene(Scene? newScene)
    {
        scene = newScene;
        foreach (var child in _children) child.AssignScene(newScene);
    }

    /// <summary>Takes the object out of its parent or scene root list.</summary>
    internal void Detach()
    {
        if (parent is { } p)
        {
            p._children.Remove(this);
            p.transform.RemoveChild(transform);
        }
        else scene?.RemoveRoot(this);
        if (parent is not null) transform.MarkDirty();
        parent = null;
        HierarchyChanged();
    }

    /// <summary>Puts a dormant root into a scene as a root object; lifecycle is the caller's business.</summary>
    internal void PlaceInScene(Scene target)
    {
        Detach();
        AssignScene(target);
        target.AddRoot(this);
        transform.ParentChanged();
    }

    /// <summary>Hangs <paramref name="child"/> under this object (taking this object's scene); lifecycle is the caller's business.</summary>
    internal void AdoptChild(SceneObject child)
    {
        child.Detach();
        child.parent = this;
        child.transform.MarkDirty();
        _children.Add(child);
        transform.AddChild(child.transform);
        HierarchyChanged();
        child.AssignScene(scene);
        child.transform.ParentChanged();
    }

    internal void SetActiveSelfDormant(bool value)
    {
        _activeSelf = value;
        HierarchyChanged();
    }
}
