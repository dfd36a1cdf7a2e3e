using Platform.Assets;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>
/// The component lifecycle rules in one place: waking (Awake, OnEnable) by execution-order class then scene order,
/// starting, enabling and disabling, and destruction (flagged at once, finished at the end of the frame).
/// </summary>
internal static class Lifecycle
{
    static long s_sequence;

    public static long NextSequence() => Interlocked.Increment(ref s_sequence);

    static readonly Comparison<Component> s_byOrder = (a, b) =>
    {
        int c = a.info.executionOrder.CompareTo(b.info.executionOrder);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };

    /// <summary>A component added to an object that is already active.</summary>
    public static void Wake(Component component) => WakeOne(component);

    /// <summary>Wakes and enables every component of the trees, class by class, then in scene order.</summary>
    public static void Activate(IEnumerable<SceneObject> roots)
    {
        var batch = new List<Component>();
        foreach (var root in roots) CollectActive(root, batch);
        Activate(batch);
    }

    /// <summary>Roots just placed in a loaded scene: sets their active flags, then wakes the whole batch at once.</summary>
    public static void ActivatePlaced(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots) SetActiveFlags(root);
        Activate(roots);
    }

    static void SetActiveFlags(SceneObject obj)
    {
        obj.SetActiveInHierarchy(obj.activeSelf && !obj.isDestroyed && obj.scene is not null && (obj.parent?.activeInHierarchy ?? true));
        foreach (var child in obj.children) SetActiveFlags(child);
    }

    static void Activate(List<Component> batch)
    {
        if (batch.Count == 0) return;
        batch.Sort(s_byOrder);
        foreach (var component in batch) WakeOne(component);
    }

    static void CollectActive(SceneObject obj, List<Component> batch)
    {
        if (!obj.activeInHierarchy || obj.isDestroyed) return;
        batch.AddRange(obj.components);
        foreach (var child in obj.children) CollectActive(child, batch);
    }

    static void WakeOne(Component component)
    {
        if (component.isDestroyed || !component.sceneObject.activeInHierarchy) return;
        if (!component.awoken)
        {
            component.awoken = true;
            Guard(component, static c => c.CallAwake());
        }
        if (component.enabled && !component.enableCalled && !component.isDestroyed && component.sceneObject.activeInHierarchy)
            CallEnable(component);
    }

    // Callbacks may change the lists being walked, so walks go over copies; the copies' lists are reused, and a
    // callback that shows or hides something else takes its own from the pool. Per thread: dormant trees may be
    // built off the main thread.
    [ThreadStatic] static Stack<List<Component>>? t_componentLists;
    [ThreadStatic] static Stack<List<SceneObject>>? t_objectLists;

    static List<T> Rent<T>(ref Stack<List<T>>? pool) => (pool ??= new()).TryPop(out var list) ? list : [];

    static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    /// <summary>Re-evaluates active-in-hierarchy below <paramref name="obj"/> and runs the matching callbacks.</summary>
    public static void RefreshActive(SceneObject obj)
    {
        var woken = Rent(ref t_componentLists);
        try
        {
            Refresh(obj, woken);
            Activate(woken);
        }
        finally
        {
            Return(t_componentLists!, woken);
        }
    }

    static void Refresh(SceneObject obj, List<Component> woken)
    {
        bool shouldBeActive = obj.activeSelf && !obj.isDestroyed && obj.scene is not null && (obj.parent?.activeInHierarchy ?? true);
        if (shouldBeActive != obj.activeInHierarchy)
        {
            obj.SetActiveInHierarchy(shouldBeActive);
            if (shouldBeActive) woken.AddRange(obj.componentSpan);
            else DisableAll(obj.componentSpan);
        }
        var children = obj.childSpan;
        if (children.Length == 0) return;
        var copy = Rent(ref t_objectLists);
        try
        {
            copy.AddRange(children);
            foreach (var child in copy) Refresh(child, woken);
        }
        finally
        {
            Return(t_objectLists!, copy);
        }
    }

    static void DisableAll(ReadOnlySpan<Component> components)
    {
        if (components.Length == 0) return;
        var copy = Rent(ref t_componentLists);
        try
        {
            copy.AddRange(components);
            foreach (var c in copy)
                if (c.enableCalled) CallDisable(c);
        }
        finally
        {
            Return(t_componentLists!, copy);
        }
    }

    public static void EnabledChanged(Component component)
    {
        if (component.isDestroyed || !component.sceneObject.activeInHierarchy) return;
        if (component.enabled) WakeOne(component);
        else if (component.enableCalled) CallDisable(component);
    }

    static void CallEnable(Component component)
    {
        component.enableCalled = true;
        Guard(component, static c => c.CallOnEnable());
        if (!component.enableCalled || component.isDestroyed) return;
        if (!component.started) GameLoop.Require().starts.Add(component);
        else RegisterUpdates(component);
    }

    static void CallDisable(Component component)
    {
        component.enableCalled = false;
        UnregisterUpdates(component);
        component.StopAllRoutines();
        Guard(component, static c => c.CallOnDisable());
    }

    /// <summary>Runs Start for a component whose turn has come, then lets it update.</summary>
    public static void RunStart(Component component)
    {
        component.pendingStart = false;
        if (component.started || !component.enableCalled || component.isDestroyed) return;
        component.started = true;
        Guard(component, static c => c.CallStart());
        if (component.enableCalled && !component.isDestroyed) RegisterUpdates(component);
    }

    static void RegisterUpdates(Component component)
    {
        var loop = GameLoop.Require();
        if (component.info.hasUpdate) loop.updates.Add(component);
        if (component.info.hasLateUpdate) loop.lateUpdates.Add(component);
    }

    static void UnregisterUpdates(Component component)
    {
        var loop = GameLoop.current;
        if (loop is null) return;
        loop.updates.Remove(component);
        loop.lateUpdates.Remove(component);
        loop.starts.Remove(component);
    }

    // ---- destruction ----

    /// <summary>Flags the object as gone now; its OnDisable/OnDestroy and removal wait for the end of the frame.</summary>
    public static void Destroy(PlatformObject? target) => Destroy(target, immediate: false);

    /// <summary>Flags the object and runs its OnDisable/OnDestroy and removal before returning.</summary>
    public static void DestroyImmediate(PlatformObject? target) => Destroy(target, immediate: true);

    static void Destroy(PlatformObject? target, bool immediate)
    {
        switch (target)
        {
            case null: return;
            case DataAsset asset: AssetLifecycle.Destroy(asset); return;
            case SceneObject obj when !obj.isDestroyed: MarkTree(obj); break;
            case Component component when !component.isDestroyed: Mark(component); break;
            default: return;
        }
        if (immediate) Finish(target);
        else GameLoop.Require().destroys.Enqueue(target);
    }

    static void MarkTree(SceneObject obj)
    {
        obj.MarkDestroyed();
        SceneObject.HierarchyChanged();
        foreach (var c in obj.components) Mark(c);
        foreach (var child in obj.children) MarkTree(child);
    }

    static void Mark(Component component)
    {
        component.MarkDestroyed();
        // The world renderer reads the flag of drawn renderers only while one is flagged.
        if (component is MeshRenderer renderer) renderer.world?.Flagged(renderer);
        SceneObject.HierarchyChanged();
        UnregisterUpdates(component);
        component.StopAllRoutines();
    }

    /// <summary>Runs the end-of-life callbacks of a flagged object and takes it out of the scene.</summary>
    public static void Finish(PlatformObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                DisableTree(obj);
                DestroyTree(obj);
                obj.Detach();
                obj.SetActiveInHierarchy(false);
                break;
            case Component component:
                if (component.enableCalled) { component.enableCalled = false; Guard(component, static c => c.CallOnDisable()); }
                if (component.awoken) Guard(component, static c => c.CallOnDestroy());
                component.sceneObject.RemoveComponent(component);
                break;
        }
    }

    static void DisableTree(SceneObject obj)
    {
        foreach (var c in obj.components.ToArray())
            if (c.enableCalled) { c.enableCalled = false; Guard(c, static x => x.CallOnDisable()); }
        foreach (var child in obj.children.ToArray()) DisableTree(child);
    }

    static void DestroyTree(SceneObject obj)
    {
        foreach (var c in obj.components.ToArray())
            if (c.awoken) Guard(c, static x => x.CallOnDestroy());
        foreach (var child in obj.children.ToArray()) DestroyTree(child);
    }

    public static void Guard(Component component, Action<Component> call)
    {
        try { call(component); }
        catch (Exception e) { Log.Exception(e, component); }
    }
}
