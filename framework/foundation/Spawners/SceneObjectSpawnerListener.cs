/*
 * Turns each request on the listened channel into one pooled or new scene object: the start of
 * listening settles the spawner reference, then a trigger draws the object, raises onSpawn and
 * runs the requester's callback.
 */
using System.Numerics;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>Answers scene-object spawn requests from the <see cref="SceneObjectSpawner"/> on its own object.</summary>
[RequireComponent(typeof(SceneObjectSpawner))]
public sealed class SceneObjectSpawnerListener : AbstractEventListener<SceneObjectSpawnerEvent, Callback<SceneObject>, Vector3?>
{
    [Serialized] SceneObjectSpawner? _spawner = null;
    [Serialized] SceneEvent<SceneObject>? _onSpawn = new();

    public SceneObjectSpawner? spawner => _spawner;

    public SceneEvent<SceneObject> onSpawn => _onSpawn ??= new();

    protected override void OnListening(bool listening)
    {
        base.OnListening(listening);
        // A live spawner already set is kept; the lookup replaces only a missing or destroyed one.
        if (!listening || _spawner.IsAlive()) return;
        _spawner = GetComponent<SceneObjectSpawner>();
        if (_spawner is null) Log.Error($"No object spawner for {GetType().Name} found in {sceneObject.name}", this);
    }

    protected override void OnEventTriggered(Callback<SceneObject> callback, Vector3? position)
    {
        var spawner = _spawner ?? throw new InvalidOperationException($"No object spawner for {GetType().Name} found in {sceneObject.name}");
        // A spawner without a live template gives null, and throwing then keeps both onSpawn and
        // the callback from running.
        var obj = spawner.GetSceneObject(position) ?? throw new InvalidOperationException($"Spawner {spawner.name} gave no instance");
        // Subscribers run before the requester, so the callback receives the object with their
        // changes made.
        onSpawn.Invoke(obj);
        callback(obj);
    }
}
