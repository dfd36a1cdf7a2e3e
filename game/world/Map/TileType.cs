namespace Velmora.World;

/// <summary>A tile's terrain: its elevation value from the map data. Water and Mountain cannot be walked.</summary>
public enum TileType
{
    Water = 0,
    Grass = 1,
    Forest = 2,
    Hill = 3,
    Mountain = 4,
    /// <summary>The ground a world wonder is built on.</summary>
    BlessedSite = 5,
}
