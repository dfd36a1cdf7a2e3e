namespace Velmora.World;

/// <summary>The kinds of map bonus a tile can carry.</summary>
public enum MapBonusType
{
    None = 0,
    ResourcesSupply = 1,
    TreasureChest = 2,
    TileBooster = 3,
}
