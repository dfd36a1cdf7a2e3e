/*
 * Checks how the territory controller changes tile states on a small coast map. The constructor
 * builds the map into the scene and then attaches a recorder, so each test starts with an empty
 * change list. Tests either call the controller's unlock and discover methods, or change the map
 * and watch which tile the controller takes as the town hall. Log entries name a tile by its id, x
 * times 100 plus z, so (3, 2) appears as 302.
 */
using Platform.Core;
using Velmora.Core;
using Velmora.Game.Tests.Builders;
using Velmora.Game.Tests.Maps;
using Velmora.World;

namespace Velmora.Game.Tests.Territory;

public sealed class TerritoryControllerTests : IDisposable
{
    // Row 0 (south) first. One land pair on row 2; (2, 2) is the water tile on its west coast. Of its neighbours,
    // (3, 2), (2, 3) and (2, 1) touch the land; (1, 1), (1, 2) and (1, 3) see only water.
    static readonly string[] s_coast = ["00000", "00000", "00011", "00000", "00000"];
    static readonly (int x, int z)[] s_touchingLand = [(3, 2), (2, 3), (2, 1)];
    static readonly (int x, int z)[] s_openSea = [(1, 1), (1, 2), (1, 3)];

    readonly MapScene _scene = new(withBuilder: false);
    readonly List<string> _changes = [];

    public TerritoryControllerTests()
    {
        TestMaps.Build(_scene.map, s_coast);
        // The recorder joins after the build, so whatever building the map raises stays out of the
        // exact list the first test compares.
        _scene.map.RegisterMapListener(new TestMaps.Recorder("map", _changes));
    }

    public void Dispose() => _scene.Dispose();

    TileData Tile((int x, int z) at) => _scene.map.GetCell(at.x, at.z);

    [Fact]
    public void UnlockingACoastTileDiscoversLandAndWaterThatTouchesLandOnly()
    {
        var coast = Tile((2, 2));

        _scene.territory.SetTileFree(coast);

        Assert.Equal(TileState.FREE, coast.state);
        Assert.All(s_touchingLand, at => Assert.Equal(TileState.DISCOVERED, Tile(at).state));
        Assert.All(s_openSea, at => Assert.Equal(TileState.DISCOVERABLE, Tile(at).state));
        // The tile itself changes first, then its neighbours in direction order.
        Assert.Equal(["map:202 DISCOVERABLE->FREE", "map:302 DISCOVERABLE->DISCOVERED", "map:201 DISCOVERABLE->DISCOVERED", "map:203 DISCOVERABLE->DISCOVERED"], _changes);
    }

    [Theory]
    [InlineData(TileState.DISCOVERED)]
    [InlineData(TileState.EXPLORING)]
    [InlineData(TileState.FREE)]
    [InlineData(TileState.OCCUPIED)]
    public void DiscoveringNeverTouchesANeighbourAlreadyDiscoveredOrBeyond(TileState earlier)
    {
        var land = Tile((3, 2));
        // Puts the neighbour in its earlier state through the map, which adds an entry of its own
        // to the log; clearing the log next leaves just what the discovery does.
        _scene.map.SetTileState(land, earlier);
        _changes.Clear();

        _scene.territory.DiscoverNeighborTiles(Tile((2, 2)));

        Assert.Equal(earlier, land.state);
        Assert.DoesNotContain(_changes, change => change.StartsWith("map:302 ", StringComparison.Ordinal));
        // Of the three neighbours that touch land, (3, 2) is already discovered or beyond, so (2,
        // 3) and (2, 1) make the two changes. The centre tile is the starting point and keeps its
        // own state.
        Assert.Equal(2, _changes.Count);
        Assert.Equal(TileState.DISCOVERABLE, Tile((2, 2)).state);
    }

    [Fact]
    public void UnlockingWithABuildingStoresItAndDiscoversTheNeighbours()
    {
        var land = Tile((3, 2));

        _scene.territory.UnlockTile(land, TileState.OCCUPIED, BuildingType.Woodcutter, "Woodcutter");

        Assert.Equal((TileState.OCCUPIED, BuildingType.Woodcutter, "Woodcutter"), (land.state, land.buildingType, land.buildingName));
        // Water neighbours are expected to be discovered as well, since each touches this land
        // tile.
        Assert.All(land.neighbors.OfType<TileData>(), tile => Assert.Equal(TileState.DISCOVERED, tile.state));
        Assert.Same(_scene.map, _scene.territory.map);
    }

    [Theory]
    [InlineData(BuildingType.Warehouse, "Townhall", true)]
    [InlineData(BuildingType.Warehouse, "Guildhall of the North", true)]
    [InlineData(BuildingType.Warehouse, "MammothCamp", true)]
    [InlineData(BuildingType.Warehouse, "Warehouse", false)]
    [InlineData(BuildingType.Warehouse, "TownHall", false)] // the marks are case-sensitive
    [InlineData(BuildingType.Woodcutter, "Woodcutter hall", false)]
    public void AWarehouseNamedWithHallOrMammothBecomesTheTownHall(BuildingType type, string name, bool isTownHall)
    {
        var tile = Tile((4, 2));

        _scene.map.SetTileState(tile, TileState.OCCUPIED, type, name);

        Assert.Equal(isTownHall ? tile : null, _scene.territory.townHallTile);
    }

    [Fact]
    public void ADestroyedControllerStopsListeningToTheMap()
    {
        PlatformObject.DestroyImmediate(_scene.territory);

        // The same change sets townHallTile in the "Townhall" case above, so a null here shows
        // that the destroyed controller no longer reacts.
        _scene.map.SetTileState(Tile((4, 2)), TileState.OCCUPIED, BuildingType.Warehouse, "Townhall");

        Assert.Null(_scene.territory.townHallTile);
    }
}
