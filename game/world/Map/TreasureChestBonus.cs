namespace Velmora.World;

/// <summary>A treasure chest lying on the tile until the player claims it.</summary>
public class TreasureChestBonus : TileBonus
{
    public TreasureChestBonus() : base(MapBonusType.TreasureChest) { }
}
