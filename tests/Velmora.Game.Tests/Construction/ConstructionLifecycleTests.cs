using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.Game.Tests.Territory;
using Velmora.World;

namespace Velmora.Game.Tests.Construction;

/// <summary>A site kind that reserves an architect, standing in for a staged construction site.</summary>
public sealed class AssistedSite : Component, IAssistedConstruction
{
}

/// <summary>
/// Starting and demolishing through the construction controller of a map scene (a 4 × 3 grass map, the Stone Age
/// current) with an architect controller of limit 2 and no walker: arrivals come at once.
/// </summary>
public sealed class ConstructionLifecycleTests : IDisposable
{
    readonly ConstructionMapScene _scene = new();
    readonly ConstructionController _controller;
    readonly AssistantController _architects;
    readonly ConstructionPlan _plan;
    readonly List<string> _errors = [];

    public ConstructionLifecycleTests()
    {
        TestMaps.Build(_scene.map, "1111", "1111", "1111");
        foreach (var tile in _scene.map.cells) _scene.map.SetTileState(tile, TileState.FREE);
        _controller = SceneManager.FindObjectOfType<ConstructionController>()!;
        var architectObject = SceneObject.CreateDormant("Architects");
        MapViewScene.Fill(architectObject.AddComponent<AssistantController>(), ("_assistantsLimit", new ModifiableInteger(2)));
        _architects = PlatformObject.Instantiate(architectObject).GetComponent<AssistantController>()!;
        MapViewScene.Fill(_controller, ("_architect", _architects));
        _plan = _scene.scene.game.Get<ConstructionPlan>("WoodcutterPlan");
        _scene.scene.game.host.RunFrames(_scene.map.cells.Length + 2); // the territory dispatches a tile a frame
        _scene.log.Clear();
        Log.messageLogged += OnLogged;
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        _scene.Dispose();
    }

    void OnLogged(LogEntry entry)
    {
        if (entry.level == LogLevel.Error) _errors.Add(entry.message);
    }

    TileData Tile(int x, int z) => _scene.map.GetCell(x, z);

    // The plan's site calls an architect, as a staged construction does.
    void UseAssistedSite()
    {
        var site = SceneObject.CreateDormant("AssistedSite");
        site.AddComponent<AssistedSite>();
        _plan.constructionTemplate = site;
    }

    [Fact]
    public void StartingCountsTheInstanceAndTheTerritoryPutsUpTheSite()
    {
        var tile = Tile(1, 1);

        _controller.StartConstruction(tile, _plan);
        _scene.scene.game.host.RunFrames(2);

        Assert.Equal(1, _plan.level);
        Assert.Equal((TileState.CONSTRUCTION, BuildingType.Woodcutter, "Woodcutter"), (tile.state, tile.buildingType, tile.buildingName));
        Assert.Equal(["model 101 WoodcutterSite", "object 101", "changed 101 CONSTRUCTION"], _scene.log);
    }

    [Fact]
    public void DemolishingAConstructionSendsItsArchitectHomeFirstThenFreesTheTileAndClearsItsModel()
    {
        UseAssistedSite();
        var tile = Tile(1, 1);
        _controller.StartConstruction(tile, _plan);
        _controller.SpawnAssistant(tile, null);
        Assert.Equal(1, _architects.reservedAssistants);
        _scene.scene.game.host.RunFrames(2);
        _scene.log.Clear();
        _plan.OnBuildingDemolished(); // the building's own demolition lowers the count

        _controller.DemolishBuilding(tile);
        _scene.scene.game.host.RunFrames(2);

        Assert.Equal(0, _architects.reservedAssistants);
        Assert.Equal((TileState.FREE, 0), (tile.state, _plan.level));
        Assert.Equal(["changed 101 FREE", "model 101 none", "object 101"], _scene.log);
        Assert.Empty(_errors);
    }

    // A simple construction never reserved an architect: finishing it must not free another site's reservation.
    [Fact]
    public void FinishingASimpleConstructionLeavesAnotherSitesReservation()
    {
        var staged = Tile(1, 1);
        var simple = Tile(2, 1);
        _controller.SpawnAssistant(staged, null);
        _scene.map.SetTileState(simple, TileState.CONSTRUCTION, BuildingType.Woodcutter, "Woodcutter");

        _controller.OnConstructionFinished(simple, _plan);
        _controller.DemolishBuilding(simple);

        Assert.Equal(1, _architects.reservedAssistants);
        Assert.Empty(_errors);
    }

    [Fact]
    public void AnArchitectIsAvailableUntilTheLimitIsReserved()
    {
        _controller.SpawnAssistant(Tile(1, 1), null);
        Assert.True(_controller.canBeginConstruction);

        _controller.SpawnAssistant(Tile(2, 1), null);
        Assert.False(_controller.canBeginConstruction);
    }
}
