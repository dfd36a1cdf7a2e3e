using Platform.Assets;

namespace Velmora.World;

/// <summary>The size and terrain mix of a generated map.</summary>
public class MapConfig : DataAsset
{
    /// <summary>Columns of the grid (1 to 32).</summary>
    public int sizeX = 6;

    /// <summary>Rows of the grid (1 to 32).</summary>
    public int sizeZ = 6;

    /// <summary>Picks the generated map (0 to 1024).</summary>
    public int seed;

    /// <summary>Relative share of Water, Grass, Forest, Hill and Mountain, in that order.</summary>
    public float[] weights = new float[5];
}
