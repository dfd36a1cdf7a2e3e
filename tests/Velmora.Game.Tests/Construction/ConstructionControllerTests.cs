using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.Game.Tests.Navigation;
using Velmora.Game.Tests.Territory;
using Velmora.World;

namespace Velmora.Game.Tests.Construction;

/// <summary>
/// The plans a construction controller offers, over a navigation graph of two islands: x 0..1 and x 4..8 on rows
/// 0..2, water at x 2..3 (one water column would join them into one region), forest at (6, 1). A warehouse stands at (1, 1); plans are a Grass farm (max 1), a Forest lodge and the outpost.
/// </summary>
public sealed class ConstructionControllerTests : IDisposable
{
    readonly NavigationWorld _world = new();
    readonly ConstructionController _controller;
    readonly ConstructionPlan _farm;
    readonly ConstructionPlan _lodge;
    readonly ConstructionPlan _outpost;

    public ConstructionControllerTests()
    {
        _world.Build(["110011111", "110011211", "110011111"]);
        _farm = Plan("FarmPlan", TileType.Grass);
        _lodge = Plan("LodgePlan", TileType.Forest);
        _outpost = Plan("OutpostPlan", TileType.Grass);
        _controller = Controller(_lodge, _farm);
        foreach (var tile in _world.map.cells) _world.map.SetTileState(tile, TileState.FREE);
        Warehouse(1, 1);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A controller over the world's map and graph offering the plans in the given display order.</summary>
    ConstructionController Controller(params ConstructionPlan[] plans)
    {
        var controllerObject = SceneObject.CreateDormant("Construction");
        MapViewScene.Fill(controllerObject.AddComponent<ConstructionController>(),
            ("_map", _world.map), ("_plans", plans.Cast<ConstructionPlan?>().ToArray()), ("_outpostPlan", _outpost));
        var controller = PlatformObject.Instantiate(controllerObject).GetComponent<ConstructionController>()!;
        controller.navGraph = _world.graph;
        return controller;
    }

    ConstructionPlan Plan(string name, TileType type)
    {
        var plan = _world.game.Create<ConstructionPlan>(name);
        plan.tileType = type;
        return plan;
    }

    // The graph takes the change at its next step.
    void Warehouse(int x, int z)
    {
        _world.map.SetTileState(_world.Tile(x, z), TileState.OCCUPIED, BuildingType.Warehouse, "Warehouse");
        _world.Step();
    }

    string[] Offered(int x, int z) => _controller.GetAvailablePlans(_world.Tile(x, z)).Select(plan => plan.name).ToArray();

    [Fact]
    public void AConnectedFreeTileGetsTheAvailablePlansOfItsTerrainInDisplayOrder()
    {
        Warehouse(8, 1);
        Assert.Equal(["FarmPlan"], Offered(0, 1));
        Assert.Equal(["LodgePlan"], Offered(6, 1));
        Assert.Equal(["FarmPlan"], Offered(7, 2));

        _farm.SetLevel(1); // at its maximum
        Assert.Empty(Offered(0, 1));
    }

    // Plans of the tile's terrain come in the designer's display order, whatever their names.
    [Theory]
    [InlineData("FarmPlan BarnPlan")]
    [InlineData("BarnPlan LodgePlan FarmPlan")]
    public void ATileIsOfferedItsTerrainsPlansInDisplayOrder(string displayOrder)
    {
        var order = displayOrder.Split(' ');
        Plan("BarnPlan", TileType.Grass);
        var plans = order.Select(name => _world.game.Get<ConstructionPlan>(name)).ToArray();

        var offered = Controller(plans).GetAvailablePlans(_world.Tile(0, 1)).Select(plan => plan.name);

        Assert.Equal(order.Where(name => name != "LodgePlan"), offered);
    }

    [Fact]
    public void ARegionWithoutAWarehouseIsOfferedOnlyTheOutpostEvenAtItsMaximumAndATakenTileNothing()
    {
        _outpost.SetLevel(1);

        Assert.Equal(["OutpostPlan"], Offered(6, 1));
        Assert.Equal(["OutpostPlan"], Offered(5, 0));
        Assert.Empty(Offered(1, 1)); // the warehouse's own tile is not FREE
    }

    // (4, 1) is nearer in a straight line to the warehouse across the water than to the one on its own island.
    [Fact]
    public void TheNearestWarehouseDecidesThePathTestEvenWhenOnlyAFartherOneHasAPath()
    {
        Warehouse(8, 1);

        Assert.False(_controller.HasWarehouseConnection(_world.Tile(4, 1)));
        Assert.Empty(Offered(4, 1));
        Assert.True(_controller.HasWarehouseConnection(_world.Tile(7, 1)));
    }

    [Fact]
    public void WithoutArchitectsAConstructionMayAlwaysBeginAndTheAssistantCallbackRunsAtOnce()
    {
        int called = 0;

        _controller.SpawnAssistant(_world.Tile(0, 0), () => called++);

        Assert.True(_controller.canBeginConstruction);
        Assert.Equal(1, called);
    }
}
