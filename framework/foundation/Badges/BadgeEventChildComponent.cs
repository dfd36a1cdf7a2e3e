using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// A badge of its own, made with the component and hung below a content badge (<c>_parent</c>) from its start
/// until it is destroyed.
/// </summary>
// Just before default components, so their Awake finds the semaphore made.
[ExecutionOrder(InitializationManager.InitOrderJustBeforeDefault)]
public class BadgeEventChildComponent : Component
{
    [Serialized] BadgeEvent? _parent = null;

    public BadgeEvent? parent => _parent;

    /// <summary>This component's own badge; set from its creation on.</summary>
    public BadgeEvent semaphore { get; private set; } = null!;

    public void Set(int counter) => semaphore.Set(counter);

    public void Set(bool value) => semaphore.Set(value);

    public void Clear() => semaphore.Clear();

    protected override void Awake() => semaphore = BadgeEvent.CreateRunTime(name);

    protected override void Start()
    {
        // At start, not at creation: by then every component of the batch has made its semaphore.
        if (_parent.IsAlive()) _parent.AddChild(semaphore);
    }

    protected override void OnDestroy()
    {
        if (_parent.IsAlive()) _parent.RemoveChild(semaphore);
        Destroy(semaphore);
    }
}
