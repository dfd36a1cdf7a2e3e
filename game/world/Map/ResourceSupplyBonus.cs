namespace Velmora.World;

/// <summary>A box of resources lying on the tile until the player claims it.</summary>
public class ResourceSupplyBonus : TileBonus
{
    public ResourceSupplyBonus() : base(MapBonusType.ResourcesSupply) { }
}
