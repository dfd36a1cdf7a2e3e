/*
 * Checks that a ResourceDepot passes resources to and from the bank within its limits. Tests set a
 * balance on the bank, call Provide or Sink on the depot, then compare the returned amount, the
 * new balance and the events raised.
 */
using Velmora.Core;
using static Velmora.Game.Tests.Resources.ResourceWorld;

namespace Velmora.Game.Tests.Resources;

public sealed class ResourceDepotTests : IDisposable
{
    readonly ResourceWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(10, 7, 7)]
    [InlineData(5, 7, 5)]
    [InlineData(0, 7, 0)] // nothing asked of the bank, so no refused spend either
    public void ProvideSpendsAtMostTheBalance(double balance, double asked, double given)
    {
        _world.bank.Add(Of(_world.wood, balance));
        var provided = new List<string>();
        _world.depot.onResourceProvide += amount => provided.Add(Show(amount));

        // The request is cut to the balance before the bank is asked to spend: 7 asked of 5 gives
        // 5, so no not-spent announcement follows. The event carries the amount as a negative
        // change, and a result of 0 raises none.
        var result = _world.depot.Provide(Of(_world.wood, asked));

        Assert.Equal(($"{given} Wood", balance - given), (Show(result), _world.Balance(_world.wood)));
        Assert.Equal(given > 0 ? new[] { $"{-given} Wood" } : [], provided);
        Assert.Empty(_world.notSpent);
    }

    /// <summary>
    /// A writable depot demands double.MaxValue of each bank resource, so it never counts as full.
    /// Read-only turns demand to 0 and makes Sink do nothing, with no event, while Provide still
    /// spends.
    /// </summary>
    [Theory]
    [InlineData(false, 1.7976931348623157e308, 12)]
    [InlineData(true, 0, 0)]
    public void AReadOnlyDepotDemandsAndTakesNothingButStillProvides(bool readOnly, double demand, double sunk)
    {
        _world.bank.Add(Of(_world.coal, 4));
        var depot = new ResourceDepot(_world.bank) { isReadOnly = readOnly };
        var sinks = new List<string>();
        depot.onResourceSink += amount => sinks.Add(Show(amount));

        depot.Sink(Of(_world.wood, 12));

        Assert.Equal(["Wood", "Coal", "Plank", "Coins"], depot.GetDemand().Select(d => d.type!.name));
        Assert.All(depot.GetDemand(), entry => Assert.Equal(demand, (double)entry));
        Assert.Equal(demand, (double)depot.GetDemand(_world.plank));
        Assert.Equal((sunk, sunk > 0 ? 1 : 0), (_world.Balance(_world.wood), sinks.Count));
        Assert.Equal("3 Coal", Show(depot.Provide(Of(_world.coal, 3))));
        Assert.Null(depot.primaryType);
    }
}
