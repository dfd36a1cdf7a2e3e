using Kestrune.Common.Quests;
using Velmora.World;

namespace Velmora.Core;

/// <summary>Shows the first standing wonder, whatever the quest's subject.</summary>
public class GoToWorldWonder : GoToTileListener
{
    protected override TileData? FindTileFor(Quest quest) => FindWorldWonderTile();

    public TileData? FindWorldWonderTile() => FirstOccupied(BuildingType.Wonder);
}
