/*
 * Checks when a ResourceProducer yields, how its storage is capped, what it demands and which
 * states it accepts. A test builds the producer over TestParams through ResourceWorld, calls
 * BeginProduction, then advances the shared engine by hand with Step, in slices of 0.25 s. Time
 * passes only through those calls, so results are counted in updates and do not depend on the wall
 * clock.
 */
using Velmora.Core;
using static Velmora.Game.Tests.Resources.ResourceWorld;

namespace Velmora.Game.Tests.Resources;

public sealed class ProductionCycleTests : IDisposable
{
    readonly ResourceWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The period is 1 / power seconds in 0.25 s updates, plus one: power 2 gives 0.5 s, so 2 + 1 =
    /// 3 updates, and power 0.5 gives 2 s, so 8 + 1 = 9. A slice of 0.25 is exact in binary, so no
    /// rounding shifts the update on which output appears.
    /// </summary>
    [Theory]
    [InlineData(1.0, 5)] // 4 updates of 0.25 s for the cycle, one for the stage that takes the ingredients
    [InlineData(2.0, 3)]
    [InlineData(0.5, 9)]
    public void APrimaryProducerYieldsEveryOnePerPowerSecondsPlusTheUpdateOfItsOtherStage(double power, int period)
    {
        var producer = _world.Producer(new TestParams { outputRate = Of(_world.wood, 3), power = power });
        var outputs = new List<string>();
        producer.onOutputChanged += (_, change) => outputs.Add(Show(change));
        producer.BeginProduction();

        // Stopping one update short pins the exact slice of the yield; a second full period then
        // shows that the extra update recurs in the next cycle.
        Step(period - 1);
        Assert.Equal(0, (double)producer.storedAmount);
        Step(1);
        Assert.Equal(3, (double)producer.storedAmount);
        Step(period);

        Assert.Equal("6 Wood", Show(producer.storedAmount));
        Assert.Equal(["3 Wood", "3 Wood"], outputs);
    }

    [Fact]
    public void NothingIsProducedBeforeProductionBegins()
    {
        var producer = _world.Producer(new TestParams { outputRate = Of(_world.wood, 3) });

        // 20 updates are 5 s, enough for four cycles at the default power of 1 had production
        // begun.
        Step(20);

        Assert.Equal((ResourceProducer.ProductionState.Preproduction, 0d), (producer.productionState, (double)producer.storedAmount));
    }

    [Fact]
    public void EachCycleYieldsTheOutputRateAndCapacityOfItsTime()
    {
        // A tier raise changes the rate and the storage between cycles; the cycle under way yields the new rate.
        var parameters = new TestParams { outputRate = Of(_world.wood, 3), storageCapacity = 100 };
        var producer = _world.Producer(parameters);
        producer.BeginProduction();
        Step(5);
        parameters.outputRate = Of(_world.wood, 6);
        parameters.storageCapacity = 8;
        // The second cycle adds 6 to the 3 already stored, and 9 is cut to the new capacity of 8.
        // With the old rate the total would be 6 and the storage would not be full.
        Step(5);

        Assert.Equal("8 Wood", Show(producer.storedAmount));
        Assert.True(producer.hasStorageFull);
    }

    /// <summary>
    /// A factor is the stored amount divided by the amount one cycle needs, here 10 wood and 5
    /// coal. Demand fills every input to the largest factor plus one, in whole units. With 25 wood
    /// the factor is 2.5 and the target 3.5 cycles: wood 35 - 25 = 10, coal 17.5 - 0, cut to 17.
    /// Coal comes first there because the largest factor is at least 1 and coal is further behind;
    /// with 5 wood the factor is 0.5 and ingredient order stays.
    /// </summary>
    public static TheoryData<string, bool, int, int, string> Demands => new()
    {
        { "behind by 2.5 cycles, sorted furthest behind first", true, 25, 0, "17 Coal, 10 Wood" },
        { "largest factor below 1: ingredient order", true, 5, 0, "10 Wood, 7 Coal" },
        { "equal factors keep ingredient order", true, 10, 5, "10 Wood, 5 Coal" },
        { "nothing stored", true, 0, 0, "10 Wood, 5 Coal" },
        { "the second ahead", true, 0, 15, "40 Wood, 5 Coal" },
        { "ingredients from the bank demand nothing, in the same order", false, 25, 0, "0 Coal, 0 Wood" },
    };

    [Theory]
    [MemberData(nameof(Demands))]
    public void TheDemandAsksEveryInputUpToTheFullestPlusOneCycle(string _, bool inputTransport, int woodStored, int coalStored, string demand)
    {
        var producer = _world.Producer(new TestParams
        {
            outputRate = Of(_world.plank, 1), ingredients = [Of(_world.wood, 10), Of(_world.coal, 5)],
        });
        producer.isUsingInputTransport = inputTransport;
        producer.BeginProduction();

        producer.Sink(Of(_world.wood, woodStored));
        producer.Sink(Of(_world.coal, coalStored));

        Assert.Equal(demand, Show(producer.GetDemand()));
        // The highest demand must be the first entry of the list, so the sort order decides it.
        Assert.Equal(Show(producer.GetDemand()[0]), Show(producer.GetHighestDemand()));
    }

    /// <summary>
    /// Demand is zero both before BeginProduction and while stopped, yet the entry keeps its
    /// resource type. In between, an empty store asks for one cycle, 10 wood.
    /// </summary>
    [Fact]
    public void AProducerOutsideProductionDemandsNothing()
    {
        var producer = _world.Producer(new TestParams { outputRate = Of(_world.plank, 1), ingredients = [Of(_world.wood, 10)] });
        producer.isUsingInputTransport = true;

        Assert.Equal("0 Wood", Show(producer.GetDemand()));
        producer.BeginProduction();
        Assert.Equal("10 Wood", Show(producer.GetDemand()));
        producer.isStopped = true;
        Assert.Equal("0 Wood", Show(producer.GetDemand()));
    }

    [Fact]
    public void PreproductionCannotBeEnteredAgain()
    {
        var producer = _world.Producer(new TestParams { outputRate = Of(_world.wood, 3) });
        var changes = new List<string>();
        producer.onProductionStateChanged += (from, to) => changes.Add($"{from}->{to}");
        producer.BeginProduction();

        // The refused call must leave the state as it was and raise no event, so the only recorded
        // change is the one from BeginProduction.
        var error = Assert.Throws<InvalidOperationException>(() => producer.SetState(ResourceProducer.ProductionState.Preproduction));

        Assert.Equal("State Preproduction is initial only and can't be set back again", error.Message);
        Assert.Equal(ResourceProducer.ProductionState.Producing, producer.productionState);
        Assert.Equal(["Preproduction->Producing"], changes);
    }
}
