using System.Collections;
using Platform.Core;
using Platform.Routines;

namespace Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: <see cref="Awake"/> when created on an active object,
/// <see cref="OnEnable"/>, <see cref="Start"/> once before the first <see cref="Update"/>, <see cref="Update"/> and
/// <see cref="LateUpdate"/> each frame, <see cref="OnDisable"/>, <see cref="OnDestroy"/>. Every call is guarded:
/// an exception is logged with this component as context and the loop goes on.
/// </summary>
public abstract class Component : PlatformObject
{
    bool _enabled = true;

    internal ComponentTypeInfo info = null!;
    internal long sequence;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool pendingStart;
    internal UpdateSlot updateSlot = UpdateSlot.None;
    internal UpdateSlot lateUpdateSlot = UpdateSlot.None;
    internal List<Routine>? routines;

    protected Component()
    {
    }

    private protected Component(bool unnumbered) : base(unnumbered)
    {
    }

    public SceneObject sceneObject { get; private set; } = null!;

    // Kept beside the owner so a component's per-frame reads of its transform don't go through the owner; the owner
    // updates it when it swaps in a rect transform.
    internal Transform ownTransform = null!;

    public Transform transform => ownTransform;

    /// <summary>The owner's rect transform, made when it has none: read without going through the owner.</summary>
    internal RectTransform ownRectTransform => ownTransform as RectTransform ?? sceneObject.MakeRectTransform();

    public override string name
    {
        get => sceneObject?.name ?? "";
        set => sceneObject.name = value;
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    public bool CompareTag(string value) => sceneObject.tag == value;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.HierarchyChanged();
            Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True between the calls of <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool isActiveAndEnabled => enableCalled && !isDestroyed;

    public int executionOrder => info.executionOrder;

    internal void Attach(SceneObject owner, ComponentTypeInfo typeInfo)
    {
        sceneObject = owner;
        ownTransform = owner.transform;
        info = typeInfo;
        sequence = Lifecycle.NextSequence();
    }

    internal void SetEnabledDormant(bool value)
    {
        _enabled = value;
        SceneObject.HierarchyChanged();
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The loop's way in: the callbacks stay protected so every subclass overrides them the same way.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();

    /// <summary>
    /// Asks for the memory the next <see cref="Update"/> reads beyond the component's first bytes (see
    /// <see cref="CacheHint"/>); a long update walk calls it a couple of components ahead. It must change nothing.
    /// </summary>
    internal virtual void PrefetchUpdate() { }

    /// <summary>
    /// Asks for what the memory asked for in <see cref="PrefetchUpdate"/> points to; the walk calls it a little
    /// later, by when that memory has come, still ahead of the update. It must change nothing.
    /// </summary>
    internal virtual void PrefetchUpdateFurther() { }
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component => sceneObject.AddComponent<T>();

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first yield now; later steps resume from the next frame on.
    /// The routine stops when this component is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => RestartRoutine(null, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> like <see cref="StartRoutine(IEnumerator)"/>, on the handle of an ended
    /// routine of this component when given one that is not in its own step, so a run restarted over and over makes
    /// no new handle. Only for a handle nobody else keeps: whoever holds it sees the new run.
    /// </summary>
    public Routine RestartRoutine(Routine? ended, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (isDestroyed || !_enabled || !sceneObject.activeInHierarchy)
            throw new InvalidOperationException($"Can't start a routine on {name} ({GetType().Name}): the component is disabled, inactive or destroyed.");
        return GameLoop.Require().routines.Start(this, routine, ended);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }
}
