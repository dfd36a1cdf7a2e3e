using Kestrune.Common;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Answers pile requests with an instance from the spawner of the asked variant, and keeps every variant's pool at
/// least as large as the piles counted on its channel, so the models are made as buildings and carriers are placed.
/// </summary>
public sealed class ResourcePileSpawner : AbstractEventListener<ResourcePileSpawnEvent, Callback<SceneObject>, int>
{
    // One spawner per variant, smallest pile first.
    [Serialized] List<SceneObjectSpawner?> _quantitySpawners = [];

    // Made once, so the same delegate leaves the channel.
    Action<ResourcePileSpawnEvent>? _prepare;

    public IReadOnlyList<SceneObjectSpawner?> quantitySpawners => _quantitySpawners ??= [];

    protected override void OnListening(bool listening)
    {
        base.OnListening(listening);
        if (Event is not { } channel) return;
        _prepare ??= Prepare;
        if (listening)
        {
            channel.onReserved += _prepare;
            Prepare(channel);
        }
        else channel.onReserved -= _prepare;
    }

    void Prepare(ResourcePileSpawnEvent channel)
    {
        foreach (var spawner in quantitySpawners)
            if (spawner.IsAlive()) spawner.Prepare(channel.reservations);
    }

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
