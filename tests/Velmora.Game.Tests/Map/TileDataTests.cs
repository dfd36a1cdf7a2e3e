/*
 * Tests the rules a map tile keeps when its state changes: what is cleared, what listeners hear,
 * which edges can be walked, and which pickup points and neighbours are accepted. Each test draws
 * a tiny map with TestMaps.Build, moves tiles through Map.SetTileState and then reads the tile.
 * State goes through the map rather than the tile, because the map is what notifies listeners and
 * refreshes the links between neighbouring tiles.
 */
using Platform.Core;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Maps;

public class TileDataTests
{
    [Fact]
    public void A_mountain_never_goes_back_to_hidden_but_listeners_still_hear_of_it()
    {
        // Digit 4 is a mountain and 1 is grass, so the two columns take the same steps and differ
        // in terrain alone.
        var map = TestMaps.Build("41");
        var log = new List<string>();
        map.RegisterMapListener(new TestMaps.Recorder("a", log));
        var mountain = map.GetCell(0, 0);
        var grass = map.GetCell(1, 0);
        map.SetTileState(mountain, TileState.DISCOVERED);
        map.SetTileState(grass, TileState.DISCOVERED);

        map.SetTileState(mountain, TileState.DISCOVERABLE);
        map.SetTileState(grass, TileState.DISCOVERABLE);

        Assert.Equal(TileState.DISCOVERED, mountain.state);
        Assert.Equal(TileState.DISCOVERABLE, grass.state);
        // Entries 0 and 1 are the two changes to DISCOVERED, as registering on an initialised map
        // logs nothing. The mountain's refused change is still reported, with the kept state as
        // both old and new.
        Assert.Equal("a:0 DISCOVERED->DISCOVERED", log[2]);
        Assert.Equal("a:100 DISCOVERED->DISCOVERABLE", log[3]);
    }

    [Fact]
    public void Free_clears_what_stood_on_the_tile_unless_the_building_comes_with_it()
    {
        var map = TestMaps.Build("11");
        var tile = map.GetCell(0, 0);
        map.SetTileState(tile, TileState.OCCUPIED, BuildingType.Farm, "Farm");
        tile.SetTileObject("farm");

        map.SetTileState(tile, TileState.FREE);
        // FREE without building arguments resets the type to None and the name to null along with
        // the tile object.
        Assert.Equal((null, BuildingType.None, (string?)null), (tile.tileObject, tile.buildingType, tile.buildingName));

        map.SetTileState(tile, TileState.OCCUPIED, BuildingType.Farm, "Farm");
        tile.SetTileObject("farm");
        map.SetTileState(tile, TileState.FREE, BuildingType.Sawmill, "Sawmill");
        // The object is dropped here too, but the building passed with the call replaces the old
        // one: Sawmill, not Farm.
        Assert.Equal((null, BuildingType.Sawmill, "Sawmill"), (tile.tileObject, tile.buildingType, tile.buildingName));
    }

    /// <summary>
    /// An edge needs at least one explored side and at least one side that is neither water nor
    /// mountain, and these may be different sides. Water FREE beside Grass DISCOVERABLE passes: the
    /// water is explored, the grass is land. Two FREE mountains fail for want of land, two
    /// DISCOVERED land tiles for want of exploring.
    /// </summary>
    [Theory]
    [InlineData(TileType.Grass, TileState.DISCOVERED, TileType.Forest, TileState.DISCOVERED, false)]
    [InlineData(TileType.Grass, TileState.EXPLORING, TileType.Forest, TileState.DISCOVERED, true)]
    [InlineData(TileType.Grass, TileState.DISCOVERED, TileType.Forest, TileState.OCCUPIED, true)]
    // The shore: explored water next to land, or explored land next to water.
    [InlineData(TileType.Water, TileState.FREE, TileType.Grass, TileState.DISCOVERABLE, true)]
    [InlineData(TileType.Mountain, TileState.EXPLORING, TileType.Hill, TileState.DISCOVERED, true)]
    [InlineData(TileType.Water, TileState.OCCUPIED, TileType.Water, TileState.OCCUPIED, false)]
    [InlineData(TileType.Water, TileState.FREE, TileType.Mountain, TileState.FREE, false)]
    [InlineData(TileType.Mountain, TileState.FREE, TileType.Mountain, TileState.FREE, false)]
    [InlineData(TileType.BlessedSite, TileState.EXPLORING, TileType.Water, TileState.DISCOVERED, true)]
    public void Edges_are_walkable_along_explored_walkable_land(TileType a, TileState stateA, TileType b, TileState stateB, bool walkable)
    {
        // Each terrain must have a one-digit enum value, since Build reads one character per
        // column.
        var map = TestMaps.Build($"{(int)a}{(int)b}");
        var west = map.GetCell(0, 0);
        var east = map.GetCell(1, 0);

        map.SetTileState(west, stateA);
        map.SetTileState(east, stateB);

        Assert.Equal(walkable, west.IsEdgeWalkable(HexDirection.E));
        Assert.Equal(walkable, east.IsEdgeWalkable(HexDirection.W));
        // The state change refreshed the node links of the shared edge on both sides.
        Assert.Equal(walkable, west.nodes[1].IsWalkable());
        // Nodes 1 and 7 lie half a ring of 12 apart, so they face each other across the shared
        // edge.
        Assert.Equal(walkable, east.nodes[7].IsWalkable());
    }

    [Fact]
    public void An_edge_without_a_neighbour_is_never_walkable()
    {
        var map = TestMaps.Build("1");
        var tile = map.GetCell(0, 0);
        // FREE grass would be walkable beside a neighbour, so the missing neighbour is what
        // decides the result.
        map.SetTileState(tile, TileState.FREE);

        Assert.All(Enum.GetValues<HexDirection>(), direction => Assert.False(tile.IsEdgeWalkable(direction)));
    }

    /// <summary>
    /// Valid indexes run from 0 to 11; these two values sit just outside either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void A_pickup_index_off_the_ring_is_refused(int index)
    {
        var tile = TestMaps.Build("1").GetCell(0, 0);
        var before = tile.pickupPoint;

        var error = Assert.Throws<IndexOutOfRangeException>(() => tile.SetPickupPointIndex(index));

        Assert.Equal($"Index provided: {index}, but length is 12", error.Message);
        Assert.Equal(before, tile.pickupPoint);
        // The refused call must leave the pickup point on its default node, not merely unchanged.
        Assert.Equal(tile.nodes[HexMetrics.PICKUP_POINT_INDEX].position, before);
    }

    [Fact]
    public void Only_a_neighbour_can_be_assigned()
    {
        var map = TestMaps.Build("111", "111", "111");
        var corner = map.GetCell(0, 0);
        var neighbour = map.GetCell(1, 0);
        var far = map.GetCell(2, 2);
        var warnings = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.level == LogLevel.Warning) warnings.Add(entry.message);
        }

        corner.SetAssignedNeighbour(neighbour.id);
        // Subscribed after the valid assignment, so the list holds what the far tile caused. The
        // event is static, hence the finally: a handler left behind would go on collecting from
        // later tests.
        Log.messageLogged += OnLogged;
        try
        {
            corner.SetAssignedNeighbour(far.id);
        }
        finally
        {
            Log.messageLogged -= OnLogged;
        }

        Assert.Equal([$"Neighbour to assign with given id {far.id} was not found"], warnings);
        // A refused id keeps the earlier assignment; clearing it takes the explicit NoId below.
        Assert.Same(neighbour, corner.GetAssignedNeighbour());
        corner.SetAssignedNeighbour(HexCell.NoId);
        Assert.False(corner.isNeighbourAssigned);
        Assert.Null(corner.GetAssignedNeighbour());
    }
}
