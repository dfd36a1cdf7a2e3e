/*
 * Pins down which goods count as held outside the bank, first for one carrier state at a time and
 * then for carriers and producers summed per resource. Both tests build transporter states by
 * hand, so no frames run and no carrier has to walk. Amounts are written as text such as "3 Logs"
 * and turned into currency by the parser at the end of the class.
 */
using Kestrune.Common.Economy;
using Velmora.Core;
using Velmora.Game.Tests.Resources;
using Velmora.Game.Tests.Transport;
using static Velmora.Game.Tests.Transport.TransportWorld;

namespace Velmora.Game.Tests.Offline;

public sealed class HeldGoodsTests : IDisposable
{
    readonly TransportWorld _world = new();

    public void Dispose() => _world.Dispose();

    // The carrier's state, what it holds, and the load counted as on its way ("" for none).
    [Theory]
    [InlineData("TakeTo", "6 Wood", "6 Wood")]
    [InlineData("TakeTo", "3 Logs", "30 Wood")]       // a sub-resource load counts as what it is worth
    [InlineData("GoBack", "4 Plank", "4 Plank")]      // an ingredient on its way home from the warehouse
    [InlineData("GoBack", "", "")]                     // walking home empty
    [InlineData("GoGet", "10 Plank", "")]              // asked for, not yet given
    [InlineData("TakeFrom", "10 Plank", "")]
    [InlineData("Lookup", "2 Coins", "")]              // a trip's cost still to pay is no load
    [InlineData("Idle", "2 Coins", "")]
    public void OnlyALoadOnTheWayCountsAsGoodsHeld(string stateName, string amount, string counted)
    {
        var transporter = _world.Transporter(_world.warehouse);
        // Null stands for a carrier with empty hands. Just GoBack, Lookup and Idle accept it; a
        // new row with an empty amount for another state would throw at held!.Value.
        currency? held = amount == "" ? null : Parse(amount);
        ResourceTransporter.State state = stateName switch
        {
            "TakeTo" => new ResourceTransporter.TakeTo(transporter, _world.warehouse, held!.Value),
            "GoBack" => new ResourceTransporter.GoBack(transporter, _world.warehouse, held),
            "GoGet" => new ResourceTransporter.GoGet(transporter, _world.warehouse, held!.Value),
            "TakeFrom" => new ResourceTransporter.TakeFrom(transporter, _world.warehouse, held!.Value),
            "Lookup" => new ResourceTransporter.Lookup(transporter, held),
            _ => new ResourceTransporter.Idle(transporter, held),
        };

        var load = HeldGoods.Load(state);

        // No load at all and an expected empty string are the same outcome, so a load of zero
        // would not pass for "nothing counted".
        Assert.Equal(counted, load is { } l ? Show(l) : "");
    }

    [Fact]
    public void TheGoodsHeldAddUpThePerResourceLoadsInputsAndStoredOutput()
    {
        var transporter = _world.Transporter(_world.warehouse);
        var carriers = new ResourceTransporter.State[]
        {
            new ResourceTransporter.TakeTo(transporter, _world.warehouse, Parse("6 Wood")),
            new ResourceTransporter.TakeTo(transporter, _world.warehouse, Parse("2 Logs")),
            new ResourceTransporter.GoBack(transporter, _world.warehouse, Parse("4 Plank")),
            new ResourceTransporter.GoGet(transporter, _world.warehouse, Parse("10 Plank")),
        };
        var sawmill = new ResourceProducer(new TestParams { outputRate = Of(_world.plank, 1), ingredients = [Of(_world.wood, 2)] }, _world.depot)
        {
            isUsingInputTransport = true,
        };
        // Delivered input waiting at the sawmill counts as held wood. The 3 planks made next leave
        // these 5 Wood in the count, as the sum below shows.
        sawmill.Sink(Parse("5 Wood"));
        sawmill.DoProduction(3);
        var woodcutter = new ResourceProducer(new TestParams { outputRate = Of(_world.wood, 1) }, _world.depot);
        woodcutter.DoProduction(7);

        var held = HeldGoods.Count(carriers, [sawmill, woodcutter]);

        // Wood is 6 carried, 2 Logs worth 10 each, 5 waiting as input and 7 stored by the
        // woodcutter, 38 in all. Plank is 4 on the way home plus 3 stored; the 10 merely asked for
        // are left out. The count of two shows that Logs get no entry of their own.
        Assert.Equal(6d + 20 + 5 + 7, held[_world.wood]);
        Assert.Equal(4d + 3, held[_world.plank]);
        Assert.Equal(2, held.Count);
    }

    /// <summary>
    /// Expects a number, one space and a name, read with the invariant culture so that results
    /// don't depend on the machine's settings. Any name not listed becomes Coins.
    /// </summary>
    currency Parse(string amount)
    {
        var parts = amount.Split(' ');
        var type = parts[1] switch
        {
            "Wood" => _world.wood,
            "Logs" => _world.logs,
            "Plank" => _world.plank,
            _ => _world.coins,
        };
        return Of(type, double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture));
    }
}
