using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;
using Velmora.Game.Tests.Production;
using Velmora.World;

namespace Velmora.Game.Tests.Construction;

/// <summary>
/// Sawmills (planks) drawn by a map view on the production world's 4 x 3 map, a warehouse at (0, 0), and a
/// construction controller that finds buildings through the map view. The sawmill at (1, 1) delivers straight to its
/// neighbour (2, 1), whose object wants planks; the sawmill at (1, 2) delivers to its neighbour (2, 2).
/// </summary>
public sealed class NeighbourhoodTests : IDisposable
{
    readonly ProductionWorld _world = new();
    readonly MapView _view;
    readonly ConstructionController _controller;

    public NeighbourhoodTests()
    {
        var viewObject = new SceneObject("MapView");
        viewObject.SetActive(false);
        _view = viewObject.AddComponent<MapView>();
        var templates = new MapView.TileTemplates
        {
            grassTiles = [MapViewScene.Template("Grass")],
            mountainTiles = [MapViewScene.Template("Mountain")],
            obstacle = SceneObject.CreateDormant("Obstacle"),
        };
        MapViewScene.Fill(_view, ("_map", _world.map), ("_tileTemplates", templates));
        viewObject.SetActive(true);
        var controllerObject = SceneObject.CreateDormant("Construction");
        MapViewScene.Fill(controllerObject.AddComponent<ConstructionController>(), ("_map", _world.map));
        _controller = PlatformObject.Instantiate(controllerObject).GetComponent<ConstructionController>()!;
        _controller.mapView = _view;
        _world.Depot(_world.Tile(0, 0), readOnly: false);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A sawmill on the tile, drawn by the map view as the territory has it drawn, its producer published.</summary>
    ProductionBuilding Sawmill(TileData tile)
    {
        _world.map.SetTileState(tile, TileState.OCCUPIED, BuildingType.Woodcutter, "Sawmill");
        var template = SceneObject.CreateDormant($"Sawmill {tile.id}");
        template.AddComponent<TileView>();
        MapViewScene.Fill(template.AddComponent<ProductionBuilding>(),
            ("_config", _world.Get<ProductionConfig>("SawmillProduction")), ("_bank", _world.bank), ("_map", _world.map),
            ("_workerSpawnEvent", _world.Get<SceneObjectSpawnerEvent>("CarrierSpawn")));
        _view.ReplaceTile(tile, template);
        _world.RunFrames(2);
        return _view.GetTile(tile).GetComponent<ProductionBuilding>()!;
    }

    /// <summary>Something on the tile that wants the given resource, or nothing when none.</summary>
    void Wants(TileData tile, ResourceConfig? wanted)
    {
        _world.map.SetTileState(tile, TileState.OCCUPIED, BuildingType.Sawmill, "Consumer");
        tile.SetTileObject(wanted is null ? null : new Wanting(new currency(10, wanted)));
    }

    // The tile's object has changed (a construction finished or a building was demolished); only neighbours that
    // delivered to it and no longer can let it go, back to the nearest warehouse.
    [Theory]
    [InlineData("Plank", true)]
    [InlineData("Wood", false)]
    [InlineData(null, false)]
    public void ANeighbourThatCanNoLongerDeliverToTheChangedTileGoesBackToTheWarehouse(string? nowWanted, bool keeps)
    {
        var changed = _world.Tile(2, 1);
        var other = _world.Tile(2, 2);
        Wants(changed, _world.plank);
        Wants(other, _world.plank);
        var delivering = Sawmill(_world.Tile(1, 1));
        var elsewhere = Sawmill(_world.Tile(1, 2));
        delivering.AssignNeighbourTile(changed);
        elsewhere.AssignNeighbourTile(other);

        Wants(changed, nowWanted is null ? null : _world.Get<ResourceConfig>(nowWanted));
        Wants(other, null); // changed too, but not handed to the controller
        _controller.HandleNeighbourhood(changed);

        var expected = keeps ? changed : _world.Tile(0, 0);
        Assert.Equal((keeps ? changed.id : -1, expected), (delivering.tile!.assignedNeighbourId, delivering.targetTile));
        Assert.Equal((other.id, other), (elsewhere.tile!.assignedNeighbourId, elsewhere.targetTile));
    }

    /// <summary>A sink that wants a fixed amount of one resource and hands out nothing.</summary>
    sealed class Wanting(currency wanted) : IResourceSink
    {
        public currency[] GetDemand() => [wanted];

        public currency GetDemand(CurrencyType type) => type == wanted.type ? wanted : new currency(0, type);

        public void Sink(currency amount) { }
    }
}
