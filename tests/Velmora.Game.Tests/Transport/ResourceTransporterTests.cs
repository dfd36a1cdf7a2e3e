/*
 * Drives a ResourceTransporter between the tiles of a TransportWorld and checks its trips through
 * the world's event log, the bank balances and what the buildings took in. A test first puts
 * buildings on tiles and sets the bank, cost and path length, then creates the transporter, which
 * joins the engine in a slice of zero seconds. After that, time moves only through Step and
 * StepUntil, in slices of 0.25 s. With the default speed of 1, a path of length 2 therefore takes
 * 8 slices. Path length and speed may also be changed in the middle of a walk.
 */
using Velmora.Core;
using Velmora.Game.Tests.Resources;
using Velmora.World;
using static Velmora.Game.Tests.Transport.TransportWorld;

namespace Velmora.Game.Tests.Transport;

public sealed class ResourceTransporterTests : IDisposable
{
    readonly TransportWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Puts on the home tile a building with a stock of <paramref name="output"/> and the given demand table.</summary>
    Building Home(ResourceConfig? output, double stock, params (ResourceConfig type, double amount)[] demand)
    {
        // Building.Sink only writes deliveries down, so the demand given here stays the same
        // however much arrives.
        var home = new Building { primaryType = output, stock = stock, demand = demand.Select(d => Of(d.type, d.amount)).ToArray() };
        _world.home.SetTileObject(home);
        return home;
    }

    [Fact]
    public void ARoundTripBanksTheLoadBringsTheFirstHeldIngredientBackAndPaysItsCostBeforeTheNextLookup()
    {
        // A stock of 12 against a capacity of 10 leaves 2 Wood for the next trip, which shows when
        // the following lookup happens.
        var home = Home(_world.wood, 12, (_world.coal, 4), (_world.plank, 6));
        _world.bank.Add(Of(_world.plank, 25));
        _world.bank.Add(Of(_world.coins, 5));
        _world.carrier.operatingCost = Of(_world.coins, 3);
        _world.pathLength = 1f;
        var transporter = _world.Transporter(_world.warehouse);

        // The first drop is at the warehouse and the second is back home, so this stops at the end
        // of one full round trip.
        StepUntil(() => _world.log.Count(e => e == "drop") == 2);

        // Out with min(capacity, stock), banked on arrival; back with a full capacity of the plank the bank holds
        // (the coal it lacks is passed over); the trip's cost is still owed.
        Assert.Equal(["pickup 10 Wood", "walk home->warehouse", "arrive", "drop", "pickup 10 Plank outside", "walk warehouse->home", "arrive", "drop"], _world.log);
        Assert.Equal((10d, 15d, 5d), (_world.Balance(_world.wood), _world.Balance(_world.plank), _world.Balance(_world.coins)));
        Assert.Equal(["10 Plank"], home.sunk);
        Assert.IsType<ResourceTransporter.Lookup>(transporter.state);

        // One more slice runs the lookup: it pays 3 of the 5 coins, then picks up the 2 Wood left.
        Step(1);

        Assert.Equal(2d, _world.Balance(_world.coins));
        Assert.Equal("pickup 2 Wood", _world.log[^1]);
        Assert.Equal(0d, home.stock);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a target that wants only the parent still gets the load
    public void ASubResourceLoadIsDeliveredAsItsParentAndTestedAgainstTheParentsDemand(bool toWarehouse)
    {
        // One log counts as 10 Wood, so 3 Logs arrive as 30 Wood. The pickup is still logged in
        // Logs, because the conversion comes at delivery.
        Home(_world.logs, 3);
        // There is no entry for Logs, so asking this building for its Logs demand gives 0; only a
        // test against the parent type lets the load through.
        var woodOnly = new Building { demand = [Of(_world.wood, 100)] };
        _world.empty.SetTileObject(woodOnly);
        _world.Transporter(toWarehouse ? _world.warehouse : _world.empty);

        StepUntil(() => _world.log.Contains("drop"));

        Assert.Equal("pickup 3 Logs", _world.log[0]);
        if (toWarehouse) Assert.Equal(30d, _world.Balance(_world.wood));
        else Assert.Equal(["30 Wood"], woodOnly.sunk);
    }

    [Fact]
    public void AnOperatingCostIsTakenOnlyWhenTheBankHoldsAllOfIt()
    {
        Home(_world.wood, 1);
        _world.bank.Add(Of(_world.coins, 30));
        _world.carrier.operatingCost = Of(_world.coins, 50);
        _world.pathLength = 0f;
        var transporter = _world.Transporter(_world.warehouse);

        StepUntil(() => transporter.state is ResourceTransporter.Idle);
        // Idle lookups go on during these slices, yet the idle event is not raised again and the
        // 30 coins are not partly taken.
        Step(5);

        Assert.True(transporter.IsOperatingCostMissing());
        Assert.Equal(30d, _world.Balance(_world.coins));
        Assert.Equal(1, _world.log.Count(e => e == "idle"));
        Assert.Empty(_world.notSpent);

        // This brings the bank to exactly 50, the full cost. The debt is then paid without a new
        // trip, which leaves 0.
        _world.bank.Add(Of(_world.coins, 20));
        Step(5);

        Assert.False(transporter.IsOperatingCostMissing());
        Assert.Equal(0d, _world.Balance(_world.coins));
    }

    /// <summary>
    /// The expected walk is length / (speed * 0.25) slices, so 2 / 0.25 = 8, with a minimum of one
    /// slice for length 0. Each late slice adds one to the wait between pickup and walk.
    /// </summary>
    [Theory]
    [InlineData(0, 2f, 1, 8)]
    [InlineData(3, 2f, 4, 8)] // the length comes 3 slices late: the walk starts 3 slices later
    [InlineData(0, 0f, 1, 1)] // length 0 ends in the first slice after its timer is made
    [InlineData(2, 0f, 3, 1)]
    public void AWalkStartsOnceItsLengthIsKnownAndLastsTheLengthOverTheSpeed(int late, float length, int pickupToWalk, int walkToArrival)
    {
        Home(_world.wood, 1);
        _world.lateSlices = late;
        _world.pathLength = length;
        _world.Transporter(_world.warehouse);

        var at = new Dictionary<string, int>();
        for (int slice = 1; slice <= 40; slice++)
        {
            Step(1);
            // The whole log is read again after every slice; TryAdd keeps the first slice in which
            // an entry appeared.
            foreach (var entry in _world.log) at.TryAdd(entry, slice);
        }

        // A new state never acts in its own slice: the walk is asked for one slice after the pickup, and the drop
        // comes one slice after the arrival.
        Assert.Equal((pickupToWalk, walkToArrival, 1),
            (at["walk home->warehouse"] - at["pickup 1 Wood"], at["arrive"] - at["walk home->warehouse"], at["drop"] - at["arrive"]));
    }

    [Fact]
    public void ASpeedChangeActsOnTheRestOfTheWalkUnderWay()
    {
        Home(_world.wood, 1);
        _world.pathLength = 4f;
        var transporter = _world.Transporter(_world.warehouse);
        StepUntil(() => _world.log.Contains("walk home->warehouse"));

        // Eight slices are 2 s, half of the 4 s walk at speed 1.
        Step(8);
        Assert.Equal(2f, transporter.remainingTime);

        _world.carrier.speed = 2f;
        // The remaining distance of 2 at speed 2 takes 1 s, which is 4 slices. A duration fixed at
        // the start of the walk would need 8.
        Assert.Equal(4, StepUntil(() => _world.log.Contains("arrive")));
    }

    [Fact]
    public void AWalkWithNoRouteWaitsWithOneWarningUntilARouteOpens()
    {
        Home(_world.wood, 1);
        // An infinite length stands for no route. The transporter keeps its load and polls again,
        // so the finite length set later starts the same walk without a new pickup.
        _world.pathLength = float.PositiveInfinity;
        var transporter = _world.Transporter(_world.warehouse);

        Step(20);

        Assert.Equal(["pickup 1 Wood"], _world.log);
        Assert.Single(_world.logged, m => m.Contains("no route"));
        Assert.Equal(0f, transporter.remainingTime);

        _world.pathLength = 1f;
        StepUntil(() => _world.log.Contains("drop"));
        Assert.Equal(1d, _world.Balance(_world.wood));
    }

    /// <summary>
    /// The capacity is 10 and the demand is 4 Plank: from 25 in the bank, the consumer's trip
    /// leaves 21 and the producer's leaves 15.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 21)] // a plain consumer keeps only what it demands: the bank pays no more
    [InlineData(false, 10, 15)] // a producer's stores take a full capacity
    public void AnIngredientFetchedForAPlainConsumerIsCappedAtItsDemand(bool plainConsumer, double carried, double bankLeft)
    {
        var parameters = new TestParams { outputRate = Of(_world.wood, 1), ingredients = [Of(_world.plank, 4)] };
        ResourceConsumer homeSink;
        if (plainConsumer)
        {
            homeSink = new ResourceConsumer(parameters, _world.depot);
            homeSink.Start();
        }
        else
        {
            // Pays from nowhere, so its first cycle waits for the delivery.
            var producer = new ResourceProducer(parameters, new Building()) { isUsingInputTransport = true };
            producer.BeginProduction();
            homeSink = producer;
        }
        _world.home.SetTileObject(homeSink);
        _world.bank.Add(Of(_world.plank, 25));
        _world.Transporter(_world.warehouse);

        StepUntil(() => _world.log.Contains("drop"));

        // Home has no output to hand over, so the worker sets out empty and its first pickup is at
        // the warehouse.
        Assert.Equal(["walk home->warehouse", "arrive", $"pickup {carried} Plank outside"], _world.log.Take(3));
        Assert.Equal((bankLeft, carried), (_world.Balance(_world.plank), (double)homeSink.GetInput(0)));
    }

    [Theory]
    [InlineData("warehouse", true, "walk home->warehouse")] // a writable warehouse as target always wins
    [InlineData("read-only", true, "walk home->neighbour")]
    [InlineData("none", true, "walk home->neighbour")]
    [InlineData("none", false, "idle")]
    [InlineData("read-only", false, "idle")]
    public void OutputGoesToTheTargetWhenItWantsItElseToTheFirstNeighbourThatDoes(string target, bool neighbourWants, string first)
    {
        // The Plank demand and the Plank in the bank offer a tempting fetch trip, so the idle
        // cases prove that undeliverable output comes first.
        var home = Home(_world.wood, 4, (_world.plank, 3));
        _world.bank.Add(Of(_world.plank, 10));
        // The read-only depot replaces the writable one that TransportWorld put on this tile.
        if (target == "read-only") _world.warehouse.SetTileObject(new ResourceDepot(_world.bank) { isReadOnly = true });
        // A demand entry of 0 counts as not wanting the type.
        var neighbour = new Building { demand = [Of(_world.wood, neighbourWants ? 5 : 0)] };
        _world.neighbour.SetTileObject(neighbour);
        _world.pathLength = 0f;
        _world.Transporter(target == "none" ? null : _world.warehouse);

        Step(10);

        if (first == "idle")
        {
            // Stuck output keeps the worker home, even though its building lacks plank the bank holds.
            Assert.Equal(["idle"], _world.log);
            // Both amounts are untouched, so nothing was picked up at either end.
            Assert.Equal((4d, 10d), (home.stock, _world.Balance(_world.plank)));
        }
        else
        {
            Assert.Equal(["pickup 4 Wood", first], _world.log.Take(2));
        }
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void AMissingEnergyIngredientIsAnnouncedOnEveryLookup(bool energy, int announced)
    {
        // The bank holds neither type, so each lookup fails. Over 5 slices a missing energy type
        // is announced 5 times, while idle is raised only once in both cases.
        Home(null, 0, (energy ? _world.coal : _world.plank, 2));
        _world.Transporter(_world.warehouse);

        Step(5);

        Assert.Equal(announced, _world.log.Count(e => e == "energy"));
        Assert.Equal(1, _world.log.Count(e => e == "idle"));
    }

    [Fact]
    public void StartingFromAProviderDropsTheWalkUnderWayAndFetchesTheFirstDemandedTypeItHolds()
    {
        Home(_world.wood, 1, (_world.plank, 6));
        _world.bank.Add(Of(_world.plank, 8));
        _world.pathLength = 2f;
        var transporter = _world.Transporter(_world.warehouse);
        StepUntil(() => _world.log.Contains("walk home->warehouse"));
        // The state object is kept because StartFromProvider puts another in its place, and the
        // test must still see how this one ended.
        var replaced = transporter.state;
        // Clearing the log leaves only the events of the redirected trip to compare.
        _world.log.Clear();

        transporter.StartFromProvider(_world.warehouse);
        StepUntil(() => _world.log.Contains("drop"));

        Assert.True(replaced.isCancelled && !replaced.hasArrived);
        // The walk starts at the warehouse itself but still takes the scripted length. The load is
        // 8, all the bank holds within the capacity of 10, and is not cut to this building's
        // demand of 6.
        Assert.Equal(["walk warehouse->warehouse", "arrive", "pickup 8 Plank outside", "walk warehouse->home", "arrive", "drop"], _world.log);
    }

    /// <summary>
    /// Either missing role logs one error and leaves the current state object in place; no
    /// exception is thrown.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Unable to start from tile without provider")]
    [InlineData(true, false, "Unable to start from tile when sink is not present")]
    public void StartingFromAProviderNeedsAProviderThereAndASinkAtHome(bool provider, bool sink, string error)
    {
        if (sink) Home(null, 0, (_world.plank, 6));
        var transporter = _world.Transporter(_world.warehouse);
        var before = transporter.state;

        transporter.StartFromProvider(provider ? _world.warehouse : _world.empty);

        Assert.Same(before, transporter.state);
        Assert.Equal([error], _world.logged);
    }

    [Fact]
    public void ADestroyedTransporterEndsItsWalkWithoutArriving()
    {
        Home(_world.wood, 1);
        var transporter = _world.Transporter(_world.warehouse);
        StepUntil(() => _world.log.Contains("walk home->warehouse"));
        var walk = transporter.state;

        transporter.Destroy();
        // The default path of 2 needs 8 slices, so 20 would be enough for an arrival if the walk
        // were still running.
        Step(20);

        Assert.True(walk.isCancelled);
        Assert.DoesNotContain("arrive", _world.log);
        Assert.Equal(0d, _world.Balance(_world.wood));
    }

    /// <summary>
    /// Walk time is rounded up to whole slices: 1.1 / 0.25 = 4.4 gives 5. Lengths 0 and 0.25 both
    /// take one slice.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.25f, 1)]
    [InlineData(1f, 4)]
    [InlineData(1.1f, 5)]
    public void AWalkLastsItsLengthOverTheSpeedAndItsArrivalIsActedOnInTheNextSlice(float length, int walkSlices)
    {
        Home(_world.wood, 1);
        _world.pathLength = length;
        _world.Transporter(_world.warehouse);
        StepUntil(() => _world.log.Contains("walk home->warehouse"));

        Assert.Equal(walkSlices, StepUntil(() => _world.log.Contains("arrive")));
        // The arrival slice only marks the end of the walk; the load is handed over in the slice
        // stepped next.
        Assert.DoesNotContain("drop", _world.log);

        Step(1);

        Assert.Equal(["pickup 1 Wood", "walk home->warehouse", "arrive", "drop"], _world.log.Take(4));
        Assert.Equal(1d, _world.Balance(_world.wood));
    }
}
