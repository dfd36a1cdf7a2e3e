using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>
/// A component of which one instance is reachable statically. The newest instance always wins: creating a second
/// destroys the older component (its scene object stays). Subclasses hook <see cref="OnCreateInstance"/> and
/// <see cref="OnDestroyInstance"/>; Awake and OnDestroy are sealed so the rule can't be skipped by a missing base call.
/// </summary>
[ExecutionOrder(InitializationManager.InitOrderSingleton)]
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>
{
    static T? s_instance;

    /// <summary>The current live instance, or null; never creates one.</summary>
    public static T? instance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>The instance; with <paramref name="create"/>, a new scene object named after the class holds one when there is none.</summary>
    public static T? GetInstance(bool create)
    {
        if (instance is not null || !create) return instance;
        // Its Awake runs at once (a new object is live) and makes it the instance.
        return new SceneObject(typeof(T).Name).AddComponent<T>();
    }

    protected sealed override void Awake()
    {
        var older = s_instance;
        if (older is not null && !ReferenceEquals(older, this) && !older.isDestroyed) Destroy(older);
        s_instance = (T)this;
        OnCreateInstance();
    }

    protected sealed override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
        OnDestroyInstance();
    }

    /// <summary>Runs when this component has become the instance.</summary>
    protected virtual void OnCreateInstance() { }

    /// <summary>Runs when this component is destroyed, whether or not it still was the instance.</summary>
    protected virtual void OnDestroyInstance() { }
}
