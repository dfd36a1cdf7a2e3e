namespace Velmora.World;

/// <summary>
/// The levels a tile is priced and timed at. A region's tile price and the land price look their amounts up here,
/// so both follow one rule: distance from the region's primary tile sets the level, water counts double, and the
/// region's explored tiles raise the price level (never the time level).
/// </summary>
public static class TilePriceLevel
{
    /// <summary>
    /// max(1, d), d the hex distance from the tile to the region's primary tile (1 without one), doubled first for
    /// water: the level of an exploration's time, and the price level before the explored tiles. A tile outside every
    /// region (open sea, which play never discovers) is priced as one of a region without a primary tile.
    /// </summary>
    public static int ByDistance(Map.Region? region, TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        int distance = region?.GetPrimaryTile() is { } primary ? tile.DistanceTo(primary) : 1;
        if (tile.type == TileType.Water) distance *= 2;
        return Math.Max(1, distance);
    }

    /// <summary>
    /// The distance level plus the region's explored tiles when <paramref name="scaleWithTileCount"/>: each tile won
    /// moves the price a level up its scale, so an exponential price grows by its factor, not by one coin.
    /// </summary>
    public static int ForPrice(Map.Region? region, TileData tile, bool scaleWithTileCount)
    {
        int level = ByDistance(region, tile);
        return scaleWithTileCount && region is not null ? level + region.stats.exploredTiles : level;
    }
}
