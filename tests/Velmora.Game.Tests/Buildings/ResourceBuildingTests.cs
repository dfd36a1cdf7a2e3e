/*
 * Checks how a resource building on tile 3 of a seven-tile row chooses the warehouse it delivers
 * to. Building() places it and runs it until it is published, so warehouses marked earlier are
 * found at that point. Later changes are made on the map first and then reported by calling
 * OnTileObjectChanged directly. Distance is the difference in x.
 */
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Buildings;

public sealed class ResourceBuildingTests : IDisposable
{
    readonly BuildingWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A plain resource building on tile 3, published, with its target changes counted.</summary>
    (ResourceBuilding building, List<int?> targets) Building()
    {
        var building = _world.Place<ResourceBuilding>(3);
        var targets = new List<int?>();
        // Added before any frame runs, so the target chosen on publishing is recorded too.
        building.onTargetTileChanged.AddListener(b => targets.Add(b.targetTile?.id));
        _world.RunFrames(2);
        return (building, targets);
    }

    [Fact]
    public void APublishedBuildingTargetsTheNearestOccupiedWarehouse()
    {
        // Tile 0 is 3 steps away and tile 5 is 2; tile 4 is nearest at 1 step but still under
        // construction, so it must be passed over.
        _world.MarkWarehouse(0);
        _world.MarkWarehouse(4, TileState.CONSTRUCTION);
        var nearest = _world.MarkWarehouse(5);

        var (building, _) = Building();

        Assert.Same(nearest, building.targetTile);
    }

    [Fact]
    public void WithoutAWarehouseTheBuildingWaitsForOneToBeReported()
    {
        var (building, targets) = Building();
        Assert.Null(building.targetTile);
        Assert.Empty(targets);

        var finished = _world.MarkWarehouse(6);
        building.OnTileObjectChanged(finished);

        Assert.Same(finished, building.targetTile);
    }

    [Theory]
    [InlineData(1, TileState.OCCUPIED, false, 5)] // as near as the target: no take-over
    [InlineData(2, TileState.OCCUPIED, false, 2)] // strictly nearer
    [InlineData(2, TileState.OCCUPIED, true, 5)] // the player assigned a neighbour
    [InlineData(2, TileState.CONSTRUCTION, false, 5)] // not finished yet
    public void AnotherWarehouseTakesOverOnlyWhenStrictlyNearerAndNoNeighbourIsAssigned(int x, TileState state, bool assigned, int expected)
    {
        // The first target is 2 steps from the building. Tile 1 is also 2 steps away and only
        // ties, while tile 2 is 1 step away and can win.
        _world.MarkWarehouse(5);
        var (building, _) = Building();
        if (assigned) _world.Tile(3).SetAssignedNeighbour(_world.Tile(4).id);

        building.OnTileObjectChanged(_world.MarkWarehouse(x, state));

        Assert.Same(_world.Tile(expected), building.targetTile);
    }

    [Theory]
    [InlineData(false, 5)] // no other warehouse: the stale target stays
    [InlineData(true, 0)]
    public void AGoneTargetGivesWayToTheNearestWarehouseLeft(bool another, int expected)
    {
        var target = _world.MarkWarehouse(5);
        if (another) _world.MarkWarehouse(0);
        var (building, _) = Building();

        // The tile is cleared before the report, so the building finds its target gone when it
        // looks.
        _world.map.SetTileState(target, TileState.FREE, BuildingType.None, null);
        building.OnTileObjectChanged(target);

        Assert.Same(_world.Tile(expected), building.targetTile);
    }

    [Fact]
    public void AChangedTargetStillStandingIsSetAgain()
    {
        var target = _world.MarkWarehouse(5);
        var (building, targets) = Building();

        building.OnTileObjectChanged(target);

        // The same id appears twice, once from publishing and once from the report: the change
        // event fires even though the target is the same tile.
        Assert.Equal([target.id, target.id], targets);
    }
}
