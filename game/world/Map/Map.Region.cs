using System.Collections;
using Velmora.Core;

namespace Velmora.World;

public partial class Map
{
    /// <summary>One land mass with the water around it, and its progress.</summary>
    public class Region : IEnumerable<TileData>
    {
        // The list keeps the order the region's search found the tiles in ("first" tiles follow it); the set answers Contains.
        readonly List<TileData> _tiles;
        readonly HashSet<TileData> _members;
        Stats _stats;
        TileData? _primaryTile;
        RegionConfig? _config;

        public Region(IEnumerable<TileData> tiles)
        {
            _members = new HashSet<TileData>();
            _tiles = new List<TileData>();
            foreach (var tile in tiles)
                if (_members.Add(tile)) _tiles.Add(tile);
        }

        /// <summary>The tiles in the order the region's search found them.</summary>
        public IReadOnlyList<TileData> tiles => _tiles;

        public Stats stats => _stats;
        public RegionConfig? config => _config;
        public bool isUnlocked => _stats.exploredTiles > 0;
        public bool isWarehouseBuilt => _stats.warehouseBuilt;

        public bool Contains(TileData tile) => _members.Contains(tile);

        /// <summary>The region's town hall or outpost tile; null until one is built.</summary>
        public TileData? GetPrimaryTile() => _primaryTile;

        public void SetConfig(RegionConfig? regionConfig) => _config = regionConfig;

        /// <summary>Called by the map after the tile's state changed from <paramref name="old"/>.</summary>
        public void OnTileStateChanged(TileData tile, TileState old)
        {
            var current = tile.state;
            if (old < TileState.FREE && current >= TileState.FREE) _stats.exploredTiles++;
            if (current == TileState.OCCUPIED)
            {
                // A restore replays OCCUPIED over a built map: the tile is counted once.
                if (old != TileState.OCCUPIED) _stats.occupiedTiles++;
                if (tile.buildingType == BuildingType.Warehouse)
                {
                    _stats.warehouseBuilt = true;
                    if (tile.buildingName != WarehouseName) _primaryTile = tile;
                }
            }
            else if (old == TileState.OCCUPIED)
            {
                // Any way out of OCCUPIED, so a rebuild through CONSTRUCTION is not counted twice.
                _stats.occupiedTiles--;
            }
        }

        public List<TileData>.Enumerator GetEnumerator() => _tiles.GetEnumerator();

        IEnumerator<TileData> IEnumerable<TileData>.GetEnumerator() => _tiles.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => _tiles.GetEnumerator();
    }
}
