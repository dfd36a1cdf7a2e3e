using Kestrune.Common;
using Platform.Scenes;

namespace Velmora.Core;

/// <summary>
/// A request for one pile model: a callback that adopts the spawned object, and the variant index. The channel also
/// counts the piles that may show its resource: each shows one model at a time, so with every variant's pool at
/// least that large no request in play has to make a model.
/// </summary>
public sealed class ResourcePileSpawnEvent : AbstractSpawnerEvent<SceneObject, int>
{
    int _reservations;

    /// <summary>Piles counted as possible holders of this resource's models.</summary>
    public int reservations => _reservations;

    /// <summary>
    /// Raised after a pile was counted; the spawners answering the channel grow their pools, making again any model
    /// destroyed with a demolished building. A pile let go raises nothing: a pool never needs more for fewer piles, and
    /// nothing is made while a scene is being torn down.
    /// </summary>
    public event Action<ResourcePileSpawnEvent>? onReserved;

    /// <summary>Counts one more pile that may show this resource.</summary>
    public void Reserve()
    {
        _reservations++;
        onReserved?.Invoke(this);
    }

    /// <summary>Counts one pile fewer; pools keep what they made.</summary>
    public void Release()
    {
        if (_reservations == 0) throw new InvalidOperationException($"{name}: a pile was released that was never reserved.");
        _reservations--;
    }
}
