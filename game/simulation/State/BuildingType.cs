namespace Velmora.Core;

/// <summary>
/// The kinds of building. Warehouses, the town hall and outposts are all <see cref="Warehouse"/>, told apart by their
/// asset names. Saved as its integer, so the numbers never change.
/// </summary>
public enum BuildingType
{
    None = 0,
    Wonder = 1,
    Warehouse = 2,
    Fisherman = 3,
    Woodcutter = 4,
    Stonecutter = 5,
    Sawmill = 6,
    Well = 7,
    Farm = 8,
    Bakery = 9,
    CopperMine = 10,
    TinQuarry = 11,
    BronzeSmelter = 12,
    IronMine = 13,
    Kiln = 14,
    IronSmelter = 15,
    House = 16,
}
