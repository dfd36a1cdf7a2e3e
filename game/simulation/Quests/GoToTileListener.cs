using Kestrune.Common.Quests;
using Platform.Core;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// A quest's go-to answered with a tile: each kind of objective finds the tile that best shows its subject and
/// selects it, which moves the camera there. When no tile fits nothing is selected.
/// </summary>
public abstract class GoToTileListener : QuestEventListener
{
    [Serialized] Map? _map = null;

    /// <summary>The tile-clicked channel: selecting the tile is all a go-to does.</summary>
    [Serialized] TileEvent? _selectTileEvent = null;

    /// <summary>The map's tiles in map order; none without a map.</summary>
    protected TileData[] tiles => _map?.cells ?? [];

    protected Map? map => _map;

    /// <summary>The tile that shows the quest's subject best, or none.</summary>
    protected abstract TileData? FindTileFor(Quest quest);

    protected override void OnEventTriggered(Quest quest)
    {
        if (quest is null || FindTileFor(quest) is not { } tile) return;
        if (_selectTileEvent.IsAlive()) _selectTileEvent.Invoke(tile);
    }

    /// <summary>The first occupied tile holding the building type.</summary>
    protected TileData? FirstOccupied(BuildingType buildingType)
    {
        foreach (var tile in tiles)
            if (tile.isOccupied && tile.buildingType == buildingType) return tile;
        return null;
    }
}
