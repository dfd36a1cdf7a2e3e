namespace Velmora.World;

/// <summary>Sizes of a hex cell: inner radius 1, pointy-topped.</summary>
public static class HexMetrics
{
    public const float innerRadius = 1f;
    public const float outerRadius = 1.1547005f;
    public const float whRatio = 0.8660254f;
    public const int HEX_EDGES_COUNT = 6;
    public const int HEX_NODES_COUNT = 12;
    /// <summary>The south corner: where walkers stop on a tile unless told otherwise.</summary>
    public const int PICKUP_POINT_INDEX = 4;

    /// <summary>Corners start at 30° when set, at 0° otherwise.</summary>
    public static bool pointyTopped = true;
}
