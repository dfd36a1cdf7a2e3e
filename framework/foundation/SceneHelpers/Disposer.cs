using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>
/// The handle that returns a pooled object to its pool: <see cref="Dispose"/> deactivates the object and moves it
/// under <see cref="parent"/>; every disable (that one or any other) raises <see cref="onDispose"/>. One per object.
/// </summary>
public sealed class Disposer : Component, IDisposable
{
    /// <summary>The pool's container, set by the spawner that owns the object.</summary>
    public Transform? parent;

    /// <summary>Raised with this disposer each time its component is disabled.</summary>
    public event Action<Disposer>? onDispose;

    /// <summary>Raised with this disposer when its object is destroyed, so its pool counts one live instance fewer.</summary>
    public event Action<Disposer>? onDestroyed;

    protected override void Awake()
    {
        if (GetComponent<Disposer>() == this) return;
        // Two handles would return the object to its pool twice.
        Log.Error($"{name} has a Disposer already; this second one is removed.", this);
        Destroy(this);
    }

    protected override void OnDisable() => onDispose?.Invoke(this);

    protected override void OnDestroy() => onDestroyed?.Invoke(this);

    /// <summary>Deactivates the object, then moves it under <see cref="parent"/>, keeping its world position.</summary>
    public void Dispose()
    {
        sceneObject.SetActive(false);
        transform.SetParent(parent, worldPositionStays: true);
    }
}
