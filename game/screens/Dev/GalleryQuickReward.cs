using System.Numerics;
using Kestrune.Common.Economy;
using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Dev;

/// <summary>
/// The gallery's quick reward: each <see cref="Collect"/> collects its amount at this object's place on the screen,
/// so its pieces fly from the button to the counter, which pays them in as they arrive.
/// </summary>
public class GalleryQuickReward : Component
{
    // Filled by the content reader; the initializers only tell the compiler so.
    [Serialized] CurrencyCollectEvent? _collect = null;
    [Serialized] currency _reward = default;

    public currency reward => _reward;

    public void Collect()
    {
        if (!_collect.IsAlive())
        {
            Log.Error($"{name} has no collect channel to send its reward through.", this);
            return;
        }
        // On the overlay canvas a world position is a screen position in pixels.
        var at = transform.position;
        _collect.Invoke(_reward, new Vector3(at.X, at.Y, 0f));
    }
}
