namespace Velmora.World;

/// <summary>A tile's map bonus. Only the handle the tiles hold for now; the bonus kinds arrive with map bonuses.</summary>
public class TileBonus
{
}
