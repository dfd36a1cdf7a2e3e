namespace Velmora.World;

/// <summary>The six sides of a cell; also the index into its neighbour array.</summary>
public enum HexDirection
{
    E = 0,
    SE = 1,
    SW = 2,
    W = 3,
    NW = 4,
    NE = 5,
}
