/*
 * Covers the map's lookups: nearest building, tiles within a radius, the town hall, and replacing
 * one tile object with another. Each test builds a small map from text rows and sets only the
 * states its query depends on. Results are mostly compared by reference, since callers receive the
 * map's own tile objects.
 */
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Maps;

public class MapQueryTests
{
    [Fact]
    public void Nearest_prefers_the_earlier_tile_on_a_tie_and_never_the_reference()
    {
        var map = TestMaps.Build("11111", "11111", "11111");
        var to = map.GetCell(2, 0);
        map.SetTileState(to, TileState.OCCUPIED, BuildingType.Well, "Well");
        var west = map.GetCell(0, 0);
        var east = map.GetCell(4, 0);
        var far = map.GetCell(4, 2);
        // West and east both lie two steps from the reference, and far lies further off. West is
        // occupied last, so its win on the tie comes from its place on the map and not from build
        // order. The reference is itself a Well at distance 0 and must be passed over.
        foreach (var tile in new[] { far, east, west }) map.SetTileState(tile, TileState.OCCUPIED, BuildingType.Well, "Well");

        Assert.Same(west, map.GetNearest(BuildingType.Well, to));
        // The filter removes the winner, so the other tile of the tie is returned.
        Assert.Same(east, map.GetNearest(BuildingType.Well, to, tile => tile != west));
        Assert.Null(map.GetNearest(BuildingType.Well, to, tile => false));
        Assert.Null(map.GetNearest(BuildingType.Farm, to));
    }

    /// <summary>
    /// A full hex neighbourhood holds 3 × r × (r + 1) tiles: 6 for radius 1 and 18 for radius 2.
    /// Asking for the centre adds it from radius 2 on, giving 19, but has no effect at radius 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, false, 6)]
    [InlineData(1, true, 6)]
    [InlineData(2, false, 18)]
    [InlineData(2, true, 19)]
    public void Neighbors_within_a_radius(int radius, bool includeSelf, int count)
    {
        // Five by five is large enough for both rings around the centre to be complete.
        var map = TestMaps.Build("11111", "11111", "11111", "11111", "11111");
        var centre = map.GetMapCenter();

        var found = map.GetNeighbors(centre, radius, includeSelf);

        Assert.Equal(count, found.Count);
        Assert.Equal(includeSelf && radius >= 2, found.Contains(centre));
        Assert.All(found, tile => Assert.InRange(tile.DistanceTo(centre), 0, radius));
    }

    [Fact]
    public void A_lone_tile_is_not_its_own_neighbour()
    {
        var map = TestMaps.Build("1");

        // Even with radius 2 and includeSelf, a tile without neighbours yields an empty result.
        Assert.Empty(map.GetNeighbors(map.GetCell(0, 0), 2, includeSelf: true));
    }

    [Fact]
    public void The_town_hall_is_the_first_warehouse_not_named_warehouse()
    {
        var map = TestMaps.Build("111", "111");
        map.SetTileState(map.GetCell(0, 0), TileState.OCCUPIED, BuildingType.Warehouse, "Warehouse");
        // A warehouse that bears the plain name does not qualify, so the result is null while it
        // stands alone.
        Assert.Null(map.GetTownhallTile());

        // The outpost is built before the hall, yet the hall at (1, 0) is returned, so build order
        // does not decide.
        map.SetTileState(map.GetCell(2, 1), TileState.OCCUPIED, BuildingType.Warehouse, "Outpost");
        map.SetTileState(map.GetCell(1, 0), TileState.OCCUPIED, BuildingType.Warehouse, "Townhall");

        Assert.Same(map.GetCell(1, 0), map.GetTownhallTile());
    }

    [Fact]
    public void A_replaced_tile_takes_the_old_ones_place_and_links()
    {
        var map = TestMaps.Build("111", "111", "111");
        // The middle of a 3 × 3 map has a neighbour in all six directions, which the
        // null-forgiving lookup below relies on.
        var old = map.GetCell(1, 1);
        var copy = TileData.Copy(old);

        map.ReplaceTiles(old, copy);

        Assert.Same(copy, map.GetCell(1, 1));
        Assert.Equal(TileState.DISCOVERABLE, copy.state);
        foreach (var direction in Enum.GetValues<HexDirection>())
        {
            // The old tile keeps its links after the swap, so it can still name the neighbours.
            // Links are checked both ways, because a neighbour still pointing at the old tile
            // would leave walks across the map on a detached object.
            var neighbour = old.GetNeighbor(direction)!;
            Assert.Same(copy, neighbour.GetNeighbor(direction.Opposite()));
            Assert.Same(neighbour, copy.GetNeighbor(direction));
        }
    }
}
