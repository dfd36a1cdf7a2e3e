/*
 * Builds a 5 by 4 map from StaticTile markers under a StaticMap object and checks the tiles that
 * result. Build turns Marker records into scene JSON, and loading the scene already builds the
 * map, so most tests assert without running a frame. A recorder registered on the map before the
 * load writes its events to _changes, which tells silent state changes from those made through the
 * territory controller. Rows lie 1.7320508 apart, tiles in a row 2 apart, and odd rows are shifted
 * by 1.
 */
using System.Globalization;
using Platform.Noise;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.World;

namespace Velmora.Game.Tests.Builders;

public sealed class StaticMapTests : IDisposable
{
    const int Columns = 5, Rows = 4;

    /// <summary>
    /// MammothCamp has the type Warehouse, so what sets it apart in the tests is its name and not
    /// its building type. Chest and ForestLand are the assets that the bonus definitions point to.
    /// </summary>
    static readonly (string file, string json)[] s_buildings =
    [
        ("Woodcutter.json", """{ "$type": "Velmora.Core.BuildingConfig", "$name": "Woodcutter", "_identifier": "20000000000000000000000000000001", "type": "Woodcutter" }"""),
        ("MammothCamp.json", """{ "$type": "Velmora.Core.BuildingConfig", "$name": "MammothCamp", "_identifier": "20000000000000000000000000000002", "type": "Warehouse" }"""),
        ("Chest.json", """{ "$type": "Kestrune.Common.Economy.RewardPool", "$name": "Chest" }"""),
        ("ForestLand.json", """{ "$type": "Velmora.Economy.TileBooster", "$name": "ForestLand" }"""),
    ];

    /// <summary>
    /// Filled by the recorder in the order of the events, with the map's init at index 0.
    /// </summary>
    readonly List<string> _changes = [];
    /// <summary>
    /// Set by Build and disposed after the test; it holds one scene, so a test calls Build once.
    /// </summary>
    MapScene? _scene;

    public void Dispose() => _scene?.Dispose();

    /// <param name="bonus">The marker's bonus definition as JSON, or none.</param>
    record Marker(float x, float z, TileType type, TileState state = TileState.DISCOVERABLE, string? building = null, string? bonus = null);

    /// <summary>Loads a scene whose static map holds the markers; the change recorder hears the map being built.</summary>
    MapScene Build(params Marker[] markers)
    {
        var children = string.Join(", ", markers.Select((marker, i) => $$"""
            { "name": "M{{i}}", "transform": { "position": [{{Number(marker.x)}}, 0, {{Number(marker.z)}}] },
              "components": [ { "$type": "Velmora.World.StaticTile", "Type": "{{marker.type}}", "State": "{{marker.state}}"{{BuildingField(marker.building)}}{{BonusField(marker.bonus)}} } ] }
            """));
        var staticMap = $$"""
            { "name": "Static", "components": [ { "$type": "Velmora.World.StaticMap", "_map": { "$asset": "Map" }, "_size": [{{Columns}}, {{Rows}}] } ],
              "children": [ {{children}} ] }
            """;
        // The map's builder is left out so that StaticMap alone fills the map. The recorder has to
        // be registered in beforeLoad, once the Map asset exists but before the scene loads, or it
        // would miss the init event.
        _scene = new MapScene(withBuilder: false, assets: s_buildings, objects: [staticMap],
            beforeLoad: game => game.Get<Map>("Map").RegisterMapListener(new TestMaps.Recorder("map", _changes)));
        return _scene;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, as a decimal comma would break the JSON
    /// position array; "R" keeps the float's exact value.
    /// </summary>
    static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Brings its own leading comma, so a marker without a building leaves the component's JSON
    /// valid.
    /// </summary>
    static string BuildingField(string? building) => building is null ? "" : $$""", "Building": { "$asset": "{{building}}" }""";

    /// <summary>
    /// Unlike the building, which is an asset name, the bonus is inserted as a ready JSON object.
    /// </summary>
    static string BonusField(string? bonus) => bonus is null ? "" : ", \"Bonus\": " + bonus;

    // Row first, half to even, then the column in that row: (3, 0.866) is half a row up, so row 0, and its column
    // 1.5 rounds to 2; read as row 1 it would be column 1.
    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(4f, 0f, 2, 0)]
    [InlineData(1f, 0f, 0, 0)]
    [InlineData(3f, 0.8660254f, 2, 0)]
    [InlineData(3f, 1.7320508f, 1, 1)]
    [InlineData(2f, 2.598076f, 1, 2)]
    public void AMarkerIsPlacedOnItsRowRoundedHalfToEvenThenOnItsColumn(float x, float z, int column, int row)
    {
        // For (2, 2.598076) the height is 1.5 rows, which rounds to the even row 2; that row has
        // no shift, so the column is 2 / 2 = 1. For (3, 1.7320508) the row is 1, and taking off
        // its shift gives (3 - 1) / 2 = 1.
        var scene = Build(new Marker(x, z, TileType.Hill));

        var hills = scene.map.cells.Where(tile => tile.type == TileType.Hill).ToList();
        // Cells without a marker are water, so the one hill must be the marker's cell; comparing
        // whole lists also rules out a second hill.
        Assert.Equal([scene.map.GetCell(column, row)], hills);
    }

    [Fact]
    public void CellsWithoutAMarkerAreWaterWithoutVarianceAndTheMarkersAreRemoved()
    {
        var scene = Build(new Marker(4f, 0f, TileType.Forest), new Marker(3f, 1.7320508f, TileType.Grass));

        var forest = scene.map.GetCell(2, 0);
        // The noise is sampled at the column scaled to ten units across the map, here 2 * 10 / 5 =
        // 4, and at 0 for row 0.
        Assert.Equal(PerlinNoise.Sample(2 * 10f / Columns, 0f), forest.variance);
        // One init event for 5 * 4 = 20 cells and nothing after it: the markers' types and states
        // raise no events of their own.
        Assert.Equal(["map:init 20"], _changes);
        Assert.All(scene.map.cells.Where(tile => tile != forest && tile != scene.map.GetCell(1, 1)),
            tile => Assert.Equal((TileType.Water, 0f), (tile.type, tile.variance)));
        // The markers are looked for after a frame has run; the StaticMap component itself has to
        // survive their removal.
        scene.game.host.RunFrame();
        Assert.Empty(SceneManager.FindObjectsOfType<StaticTile>());
        Assert.NotNull(SceneManager.FindObjectOfType<StaticMap>());
    }

    // Without a building the state goes straight on the tile: no event, no region count, no neighbour shown.
    [Theory]
    [InlineData(TileState.DISCOVERED)]
    [InlineData(TileState.FREE)]
    public void AMarkerWithoutABuildingSetsItsStateSilently(TileState state)
    {
        // The height 3.4641016 is two rows, so the markers fall on (2, 2) and its western
        // neighbour (1, 2), which is there to show that it stays DISCOVERABLE.
        var scene = Build(new Marker(4f, 3.4641016f, TileType.Grass, state), new Marker(2f, 3.4641016f, TileType.Grass));

        var tile = scene.map.GetCell(2, 2);
        Assert.Equal(state, tile.state);
        Assert.Equal(["map:init 20"], _changes);
        Assert.Equal(0, scene.map.GetRegion(tile)!.stats.exploredTiles);
        Assert.Equal(TileState.DISCOVERABLE, scene.map.GetCell(1, 2).state);
    }

    [Theory]
    [InlineData("Woodcutter", BuildingType.Woodcutter, TileState.DISCOVERED)]
    [InlineData("MammothCamp", BuildingType.Warehouse, TileState.FREE)]
    public void AMarkerWithABuildingUnlocksThroughTheTerritoryAndOnlyAMammothFreesItsNeighbours(string building, BuildingType type, TileState neighbours)
    {
        // An all-land map, so every neighbour can be discovered.
        var markers = new List<Marker>();
        // Here z / 2 is an integer division, so z * 0.5f - z / 2 is 0 on even rows and 0.5 on odd
        // ones, which becomes a shift of 1 after doubling. For x = 1, z = 3 the position is (1 +
        // 1.5 - 1) * 2 = 3.
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
                markers.Add(new Marker((x + z * 0.5f - z / 2) * 2f, z * 1.7320508f, TileType.Grass));
        // This marker shares cell (2, 2) with a grass marker added earlier, and its state and
        // building are the ones expected to hold.
        markers.Add(new Marker(4f, 3.4641016f, TileType.Grass, TileState.OCCUPIED, building));
        var scene = Build([.. markers]);

        var tile = scene.map.GetCell(2, 2);
        Assert.Equal((TileState.OCCUPIED, type, building), (tile.state, tile.buildingType, tile.buildingName));
        // Index 0 is the init event. The old state is still DISCOVERABLE, so the marker's OCCUPIED
        // was not written to the tile before the unlock.
        Assert.Equal("map:202 DISCOVERABLE->OCCUPIED", _changes[1]);
        // Freed neighbours count as explored, giving 1 + 6 = 7; neighbours that are merely
        // discovered do not, which leaves the tile itself.
        Assert.Equal(neighbours == TileState.FREE ? 7 : 1, scene.map.GetRegion(tile)!.stats.exploredTiles);
        var around = tile.neighbors.OfType<TileData>().ToList();
        Assert.Equal(6, around.Count);
        Assert.All(around, neighbour => Assert.Equal(neighbours, neighbour.state));
        // The camp's tile becomes the town hall tile, while a woodcutter leaves the controller
        // without one.
        Assert.Equal(building == "MammothCamp" ? tile : null, scene.territory.townHallTile);
    }

    [Fact]
    public void AMarkersBonusIsPlacedOnItsTileWhateverItsState()
    {
        // The chest lies on a tile in the default DISCOVERABLE state and the booster on a FREE
        // one. The booster is listed under Forest, the type of its own tile, and the last marker
        // shows that no bonus means null.
        var scene = Build(
            new(0f, 0f, TileType.Grass, bonus: """{ "_type": "TreasureChest", "_reward": { "$asset": "Chest" } }"""),
            new(2f, 0f, TileType.Forest, TileState.FREE, bonus: """
                { "_type": "TileBooster", "_tileBoosters": [ { "_tileType": "Forest", "_boosters": [ { "$asset": "ForestLand" } ] } ] }
                """),
            new(4f, 0f, TileType.Forest));

        var chest = scene.map.GetCell(0, 0).bonus;
        Assert.Equal((MapBonusType.TreasureChest, "Chest"), (chest?.type, chest?.reward?.name));
        Assert.Equal("ForestLand", scene.map.GetCell(1, 0).bonus?.booster?.name);
        Assert.Null(scene.map.GetCell(2, 0).bonus);
    }
}
