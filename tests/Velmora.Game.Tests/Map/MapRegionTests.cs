/*
 * Covers how a map divides its tiles into regions and how a region tracks exploration, occupation
 * and its primary tile. Build groups connected land together with the water touching it, and
 * SetTileState then updates the statistics of the region that holds the tile. In the rows, 0 is
 * water and 1 is land. Some region facts follow the current state, while others persist once
 * reached, and the tests keep these apart.
 */
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Maps;

public class MapRegionTests
{
    [Theory]
    // One water row touches both masses and joins them.
    [InlineData(new[] { "111", "000", "111" }, new[] { 9 })]
    // Two water rows: each mass takes the row next to it, and the search never crosses water to water.
    [InlineData(new[] { "111", "000", "000", "111" }, new[] { 6, 6 })]
    [InlineData(new[] { "000", "000" }, new int[0])]
    // Water away from land belongs to no region.
    [InlineData(new[] { "100", "000", "000" }, new[] { 3 })]
    public void Land_masses_become_regions(string[] rows, int[] sizes)
    {
        var map = TestMaps.Build(rows);

        // Sizes include shore water: 3 land tiles plus 3 water tiles give 6. In the last case the
        // single land tile takes its two water neighbours, giving 3.
        Assert.Equal(sizes, map.regions.Select(region => region.Count()).ToArray());
        foreach (var tile in map.cells)
        {
            // Regions must not overlap, and GetRegion must return null exactly for tiles that no
            // region contains.
            var holders = map.regions.Count(region => region.Contains(tile));
            Assert.True(holders <= 1, $"tile {tile.id} is in {holders} regions");
            Assert.Equal(holders == 1, map.GetRegion(tile) is not null);
        }
    }

    [Fact]
    public void Two_water_rows_split_by_row()
    {
        var map = TestMaps.Build("111", "000", "000", "111");

        // Both tiles are water in the same column, yet each belongs to the land beside it.
        Assert.Same(map.regions[0], map.GetRegion(map.GetCell(1, 1)));
        Assert.Same(map.regions[1], map.GetRegion(map.GetCell(1, 2)));
    }

    /// <summary>
    /// Explored counts a tile once when it becomes FREE or OCCUPIED and is not lowered afterwards.
    /// Occupied follows the current state, so leaving OCCUPIED for FREE takes it back to 0.
    /// DISCOVERED and EXPLORING count for neither.
    /// </summary>
    [Theory]
    [InlineData("DISCOVERED FREE", 1, 0)]
    [InlineData("DISCOVERED EXPLORING", 0, 0)]
    [InlineData("DISCOVERED FREE CONSTRUCTION OCCUPIED", 1, 1)]
    [InlineData("DISCOVERED FREE CONSTRUCTION FREE", 1, 0)]
    [InlineData("DISCOVERED FREE CONSTRUCTION OCCUPIED FREE", 1, 0)]
    [InlineData("DISCOVERED OCCUPIED", 1, 1)]
    // A restore replayed over a built map sets OCCUPIED on an OCCUPIED tile.
    [InlineData("DISCOVERED OCCUPIED OCCUPIED", 1, 1)]
    // Rebuilding through CONSTRUCTION counts the tile once.
    [InlineData("DISCOVERED OCCUPIED CONSTRUCTION OCCUPIED", 1, 1)]
    public void Statistics_follow_the_tile_states(string states, int explored, int occupied)
    {
        var map = TestMaps.Build("111", "111");
        var tile = map.GetCell(1, 0);
        foreach (var state in states.Split(' ')) map.SetTileState(tile, Enum.Parse<TileState>(state));

        var region = map.GetRegion(tile)!;
        Assert.Equal(explored, region.stats.exploredTiles);
        Assert.Equal(occupied, region.stats.occupiedTiles);
        Assert.Equal(explored > 0, region.isUnlocked);
    }

    [Fact]
    public void Statistics_count_per_region()
    {
        var map = TestMaps.Build("111", "000", "000", "111");
        // Going straight to OCCUPIED also counts as explored, so these two changes give 2 explored
        // and 1 occupied.
        map.SetTileState(map.GetCell(0, 0), TileState.OCCUPIED);
        map.SetTileState(map.GetCell(1, 0), TileState.FREE);

        Assert.Equal((2, 1), (map.regions[0].stats.exploredTiles, map.regions[0].stats.occupiedTiles));
        Assert.Equal((0, 0), (map.regions[1].stats.exploredTiles, map.regions[1].stats.occupiedTiles));
        Assert.False(map.regions[1].isUnlocked);
    }

    [Fact]
    public void A_warehouse_named_otherwise_becomes_the_primary_tile_and_stays()
    {
        var map = TestMaps.Build("111", "111");
        var region = map.regions[0];
        var warehouse = map.GetCell(0, 0);
        var hall = map.GetCell(1, 0);
        var outpost = map.GetCell(2, 0);

        map.SetTileState(warehouse, TileState.OCCUPIED, BuildingType.Warehouse, "Warehouse");
        Assert.True(region.isWarehouseBuilt);
        // A plainly named warehouse sets the flag without becoming the primary tile.
        Assert.Null(region.GetPrimaryTile());

        map.SetTileState(hall, TileState.OCCUPIED, BuildingType.Warehouse, "Townhall");
        Assert.Same(hall, region.GetPrimaryTile());
        map.SetTileState(outpost, TileState.OCCUPIED, BuildingType.Warehouse, "Outpost");
        // A later warehouse with another name takes over as primary tile, so the most recent one
        // wins here, unlike the map's town hall lookup.
        Assert.Same(outpost, region.GetPrimaryTile());

        map.SetTileState(outpost, TileState.FREE);
        map.SetTileState(warehouse, TileState.FREE);
        // Freeing the tiles resets neither the primary tile nor the warehouse flag. The occupied
        // count does fall, from 3 to 1, leaving the hall.
        Assert.Same(outpost, region.GetPrimaryTile());
        Assert.True(region.isWarehouseBuilt);
        Assert.Equal(1, region.stats.occupiedTiles);
    }

    [Fact]
    public void Init_again_rebuilds_tiles_and_regions()
    {
        var map = TestMaps.Build("111", "111");
        map.SetTileState(map.GetCell(0, 0), TileState.FREE);
        // Keeps the old cells for the reference check; tile objects held from before a second init
        // no longer belong to the map.
        var before = map.cells;

        TestMaps.Build(map, "111", "000", "000", "111");

        Assert.NotSame(before, map.cells);
        Assert.Equal(2, map.regions.Length);
        // The tile set to FREE earlier must not carry its state, or its explored count, into the
        // rebuilt map.
        Assert.All(map.cells, tile => Assert.Equal(TileState.DISCOVERABLE, tile.state));
        Assert.All(map.regions, region => Assert.Equal(0, region.stats.exploredTiles));
    }
}
