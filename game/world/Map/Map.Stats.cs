namespace Velmora.World;

public partial class Map
{
    /// <summary>A region's progress counts. Never reset: a removed warehouse leaves <see cref="warehouseBuilt"/> set.</summary>
    public struct Stats
    {
        /// <summary>Tiles that joined the territory (FREE or beyond).</summary>
        public int exploredTiles;

        /// <summary>Tiles now OCCUPIED by a finished building.</summary>
        public int occupiedTiles;

        public bool warehouseBuilt;
    }
}
