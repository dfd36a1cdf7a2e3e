using Kestrune.Common.Quests;
using Velmora.World;

namespace Velmora.Core;

/// <summary>Shows the first tile the player can buy, whatever the quest's subject.</summary>
public class GoToDiscoveredTile : GoToTileListener
{
    protected override TileData? FindTileFor(Quest quest) => FindDiscoveredTile();

    public TileData? FindDiscoveredTile()
    {
        foreach (var tile in tiles)
            if (tile.isPurchasable) return tile;
        return null;
    }
}
