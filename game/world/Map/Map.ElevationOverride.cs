namespace Velmora.World;

public partial class Map
{
    /// <summary>A designer's fixed terrain for one tile, replacing what the generator gives it.</summary>
    [Serializable]
    public struct ElevationOverride
    {
        /// <summary>The tile's identifier (column × 100 + row).</summary>
        public int tileIndex;

        /// <summary>The terrain the tile gets instead.</summary>
        public TileType elevation;
    }
}
