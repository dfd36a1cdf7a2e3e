/*
 * Side arithmetic for linking cells: wrapping keeps the result for a valid side within 0 to 5,
 * usable as a neighbour index.
 */
namespace Velmora.World;

public static class HexDirectionExtensions
{
    /// <summary>
    /// SE (1) gives NW (4), and NW gives SE.
    /// </summary>
    public static HexDirection Opposite(this HexDirection direction) =>
        (int)direction < 3 ? direction + 3 : direction - 3;

    public static HexDirection Next(this HexDirection direction) =>
        direction == HexDirection.NE ? HexDirection.E : direction + 1;

    public static HexDirection Previous(this HexDirection direction) =>
        direction == HexDirection.E ? HexDirection.NE : direction - 1;
}
