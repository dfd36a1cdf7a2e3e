using Kestrune.Common.Quests;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// Shows the building that makes a resource: the first occupied tile of the type of the registry's first building
/// producing it. Other subjects, or a resource nothing produces, show nothing.
/// </summary>
public class GoToResource : GoToTileListener
{
    [Serialized] BuildingRegistry? _buildingsRegistry = null;

    protected override TileData? FindTileFor(Quest quest) =>
        quest.context.subject is ResourceConfig resource && FindBuildingType(resource) is { } type ? FindOccupiedTile(type) : null;

    /// <summary>The type of the first listed building whose production makes the resource; none when no building does.</summary>
    public BuildingType? FindBuildingType(ResourceConfig resource)
    {
        foreach (var config in _buildingsRegistry?.buildingConfigs ?? [])
        {
            // Depots and houses have no production config: they make nothing.
            if (config?.productionConfig is not { } production) continue;
            if (ReferenceEquals(production.resource, resource)) return config.type;
        }
        return null;
    }

    public TileData? FindOccupiedTile(BuildingType buildingType) => FirstOccupied(buildingType);
}
