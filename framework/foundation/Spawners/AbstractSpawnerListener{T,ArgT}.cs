using System.Numerics;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Answers spawn requests on its channel by taking an instance from the spawner next to it, announcing it through
/// <see cref="onSpawn"/>, then handing it to the request's callback.
/// </summary>
public abstract class AbstractSpawnerListener<T, ArgT> : AbstractEventListener<AbstractSpawnerEvent<T, ArgT>, Callback<T>, ArgT>
    where T : class
{
    [Serialized] ObjectSpawner<T>? _spawner = null;
    [Serialized] SceneEvent<T>? _onSpawn = new();

    public ObjectSpawner<T>? spawner => _spawner;

    public SceneEvent<T> onSpawn => _onSpawn ??= new();

    protected override void OnListening(bool listening)
    {
        base.OnListening(listening);
        if (!listening || _spawner.IsAlive()) return;
        _spawner = GetComponent<ObjectSpawner<T>>();
        if (_spawner is null) Log.Error($"No object spawner for {GetType().Name} found in {sceneObject.name}", this);
    }

    protected override void OnEventTriggered(Callback<T> callback, ArgT argument)
    {
        // A missing spawner fails here, inside the channel's guarded call, which logs it.
        var spawner = _spawner ?? throw new InvalidOperationException($"No object spawner for {GetType().Name} found in {sceneObject.name}");
        Vector3? position = argument is Vector3 p ? p : null;
        var instance = spawner.GetInstance(position)
            ?? throw new InvalidOperationException($"Spawner {spawner.name} gave no instance");
        OnSpawn(instance, argument);
        callback(instance);
    }

    /// <summary>Raises <see cref="onSpawn"/> with the instance.</summary>
    protected virtual void OnSpawn(T instance, ArgT argument) => onSpawn.Invoke(instance);
}
