using Kestrune.Common;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>Answers pile requests with an instance from the spawner of the asked variant.</summary>
public sealed class ResourcePileSpawner : AbstractEventListener<ResourcePileSpawnEvent, Callback<SceneObject>, int>
{
    // One spawner per variant, smallest pile first.
    [Serialized] List<SceneObjectSpawner?> _quantitySpawners = [];

    public IReadOnlyList<SceneObjectSpawner?> quantitySpawners => _quantitySpawners ??= [];

    protected override void OnEventTriggered(Callback<SceneObject> callback, int index)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var spawners = quantitySpawners;
        if (index < 0 || index >= spawners.Count)
        {
            Log.Error($"Invalid variant index {index}", this);
            return;
        }
        var spawner = spawners[index] ?? throw new InvalidOperationException($"{name}: no spawner for variant {index}");
        var obj = spawner.GetSceneObject() ?? throw new InvalidOperationException($"Spawner {spawner.name} gave no instance");
        callback(obj);
    }
}
