using System.Numerics;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>A spawn request answered with a scene object, at an optional position.</summary>
public sealed class SceneObjectSpawnerEvent : AbstractSpawnerEvent<SceneObject>
{
    /// <summary>Raises the request; each spawned object's <typeparamref name="T"/> goes to <paramref name="callback"/>.</summary>
    public void Spawn<T>(Action<T?> callback, Vector3? position = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        Invoke(obj => callback(Take<T>(obj)), position);
    }

    // Transforms are no components here, so they are asked for apart.
    static T? Take<T>(SceneObject obj) where T : class =>
        !obj.IsAlive() ? null : obj as T ?? obj.transform as T ?? obj.GetComponent<T>();
}
