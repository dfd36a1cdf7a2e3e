namespace Velmora.World;

/// <summary>
/// A tile's map bonus. Each kind is its own class; the tile's bonus view reads only the kind and, for a booster, its
/// text.
/// </summary>
public abstract class TileBonus
{
    protected TileBonus(MapBonusType type) => this.type = type;

    public MapBonusType type { get; }

    /// <summary>A chest or a supply: claimed once for a reward.</summary>
    public bool isReward => isTreasureChest || isResourcesSupply;

    public bool isBooster => type == MapBonusType.TileBooster;

    public bool isTreasureChest => type == MapBonusType.TreasureChest;

    public bool isResourcesSupply => type == MapBonusType.ResourcesSupply;

    public override string ToString() => type.ToString();
}
