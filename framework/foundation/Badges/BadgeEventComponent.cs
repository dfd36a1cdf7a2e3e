using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// A badge of its own, made with the component, whose children are the badges of other such components. A child
/// that goes away stays listed and keeps counting its last value.
/// </summary>
public class BadgeEventComponent : Component
{
    [Serialized] BadgeEventComponent?[]? _children = [];

    /// <summary>This component's own badge; set from its creation on.</summary>
    public BadgeEvent semaphore { get; private set; } = null!;

    /// <summary>Registers the callback on the badge and calls it at once with the current state.</summary>
    public void RegisterListener(Callback<bool> listener)
    {
        semaphore.RegisterListener(listener);
        listener(semaphore.isActive);
    }

    public void UnregisterListener(Callback<bool> listener) => semaphore.UnregisterListener(listener);

    public void Set(int counter) => semaphore.Set(counter);

    public void Set(bool value) => semaphore.Set(value);

    public void Clear() => semaphore.Clear();

    protected override void Awake() => semaphore = BadgeEvent.CreateRunTime(name);

    protected override void Start()
    {
        if (_children is null) return;
        for (int i = 0; i < _children.Length; i++)
        {
            // A child on an inactive object was never created, so it has no badge to list.
            if (_children[i] is { semaphore: { } child } && _children[i].IsAlive()) semaphore.AddChild(child);
            else Log.Warning($"Badge component {name}: child {i} has no badge (missing, destroyed or never created); it is not listed.", this);
        }
    }

    protected override void OnDestroy() => Destroy(semaphore);
}
