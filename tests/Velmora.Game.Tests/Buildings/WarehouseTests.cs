/*
 * Places a warehouse, lets it publish its depot on the tile, and checks deliveries and withdrawals
 * against the bank, the currency channels and the scene event, with and without the read-only
 * flag.
 */
using Kestrune.Common.Economy;
using Velmora.Core;

namespace Velmora.Game.Tests.Buildings;

public sealed class WarehouseTests : IDisposable
{
    readonly BuildingWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)] // takes no deliveries, still hands out stock
    public void AWarehouseDepotBanksDeliveriesUnlessReadOnlyAndHandsOutStock(bool readOnly, double banked)
    {
        // The stock to hand out: 10 coins less the 4 provided leaves the 6 expected in both cases.
        _world.bank.Add(new currency(10, _world.coins));
        var warehouse = _world.Place<Warehouse>(1,
            ("_readOnly", readOnly), ("_onResourceSink", _world.sunk), ("_onResourceProvide", _world.provided));
        var heard = new List<string>();
        _world.sunk.RegisterListener(a => heard.Add($"sunk {(double)a}"));
        _world.provided.RegisterListener(a => heard.Add($"provided {(double)a}"));
        warehouse.OnResourceSink.AddListener(a => heard.Add($"scene sunk {(double)a}"));
        // One frame publishes the depot as the tile's object, which the next step reads.
        _world.RunFrames(1);

        var depot = Assert.IsType<ResourceDepot>(_world.Tile(1).tileObject);
        depot.Sink(new currency(5, _world.wood));
        var given = depot.Provide(new currency(4, _world.coins));

        Assert.Equal((banked, 6d, 4d), ((double)_world.bank.Get(_world.wood), (double)_world.bank.Get(_world.coins), (double)given));
        Assert.Equal(readOnly ? 0d : ResourceDepot.UnlimitedDemand, (double)depot.GetDemand(_world.wood));
        // Withdrawals are announced as negative amounts; a refused delivery is not announced at
        // all.
        Assert.Equal(readOnly ? ["provided -4"] : ["sunk 5", "scene sunk 5", "provided -4"], heard);
        Assert.True(warehouse.isActive);
    }
}
