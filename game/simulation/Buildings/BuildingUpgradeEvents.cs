using Platform.Events;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>A building's level and tier news, for its upgrade button or screen and its model.</summary>
[Serializable]
public sealed class BuildingUpgradeEvents
{
    [Serialized] SceneEvent<bool> _onUpgradeAvailable = new();
    [Serialized] SceneEvent<int> _onLevelChanged = new();
    [Serialized] SceneEvent<int> _onTierIncreased = new();

    public SceneEvent<bool> onUpgradeAvailable => _onUpgradeAvailable ??= new();
    public SceneEvent<int> onLevelChanged => _onLevelChanged ??= new();
    /// <summary>The new tier number, 1 to 5.</summary>
    public SceneEvent<int> onTierIncreased => _onTierIncreased ??= new();
}
