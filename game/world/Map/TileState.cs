namespace Velmora.World;

/// <summary>A tile's progress; states above <see cref="EXPLORING"/> are the player's territory. Saved as its integer.</summary>
public enum TileState
{
    DISCOVERABLE = 0,
    DISCOVERED = 1,
    EXPLORING = 2,
    FREE = 3,
    CONSTRUCTION = 4,
    OCCUPIED = 5,
}
