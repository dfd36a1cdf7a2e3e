using Kestrune.Common.Quests;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// Shows a building: of a building config's type the one with the largest storage, the fisherman for a fishing
/// transporter, and for any other subject the first building but a warehouse.
/// </summary>
public class GoToBuilding : GoToTileListener
{
    protected override TileData? FindTileFor(Quest quest) => quest.context.subject switch
    {
        BuildingConfig config => FindTile(config.type),
        ResourceTransporterConfig transporter when IsFishing(transporter) => FindTile(BuildingType.Fisherman),
        _ => FindOccupiedTile(),
    };

    /// <summary>
    /// The occupied tile of the type whose producer stores the most, the first on equal storage. A tile whose object
    /// is no producer (a depot, or a building not yet published) counts as storing nothing.
    /// </summary>
    public TileData? FindTile(BuildingType buildingType)
    {
        TileData? best = null;
        long bestCapacity = 0;
        foreach (var tile in tiles)
        {
            if (!tile.isOccupied || tile.buildingType != buildingType) continue;
            long capacity = tile.tileObject is ResourceProducer producer ? producer.parameters.storageCapacity : 0;
            if (best is not null && capacity <= bestCapacity) continue;
            best = tile;
            bestCapacity = capacity;
        }
        return best;
    }

    /// <summary>The first occupied tile whose building is not a warehouse.</summary>
    public TileData? FindOccupiedTile()
    {
        foreach (var tile in tiles)
            if (tile.isOccupied && tile.buildingType != BuildingType.Warehouse) return tile;
        return null;
    }

    static bool IsFishing(ResourceTransporterConfig transporter) =>
        transporter.name.ToLowerInvariant().Contains("fish", StringComparison.Ordinal);
}
