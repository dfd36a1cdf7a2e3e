/*
 * Checks what a resource producer does when its ingredients, operating cost or energy run short.
 * Each test sets up a bank balance, creates a producer that pays from it, starts or restores
 * production and then steps the engine by hand. A step is 0.25 s, and a producer that has its
 * input finishes a cycle within five steps. Results are read from the storage, the input, the bank
 * balance and the production state, and several tests also require that waiting announces no
 * refused spend.
 */
using Velmora.Core;
using static Velmora.Game.Tests.Resources.ResourceWorld;
using Phase = Velmora.Core.ResourceProducer.ProductionState;

namespace Velmora.Game.Tests.Resources;

public sealed class IngredientShortfallTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with an
    /// empty bank and a fresh engine.
    /// </summary>
    readonly ResourceWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes 2 planks per cycle from the given ingredients. The world also runs a slice of 0 s, so
    /// the producer has joined the engine before the first timed step.
    /// </summary>
    ResourceProducer Processor(params Kestrune.Common.Economy.currency[] ingredients) =>
        _world.Producer(new TestParams { outputRate = Of(_world.plank, 2), ingredients = ingredients });

    [Fact]
    public void ABankFedProducerTopsItsInputUpFromWhatTheBankHasAndEndsEachCycleEmpty()
    {
        _world.bank.Add(Of(_world.wood, 6));
        var producer = Processor(Of(_world.wood, 10));
        producer.BeginProduction();

        Step(3);
        // A partial amount is taken: all 6 wood leave the bank and wait in the input, but work
        // does not start short of 10.
        Assert.Equal(("6 Wood", 0d, false), (Show(producer.GetInput(0)), _world.Balance(_world.wood), producer.isWorking));

        _world.bank.Add(Of(_world.wood, 4));
        Step(5);

        // The 4 new wood complete the 10, which one cycle uses up for 2 planks.
        Assert.Equal(("2 Plank", "0 Wood", 0d), (Show(producer.storedAmount), Show(producer.GetInput(0)), _world.Balance(_world.wood)));
        Assert.Empty(_world.notSpent);
    }

    [Fact]
    public void AnEmptyBankGivesNothingAndAnnouncesNoRefusedSpend()
    {
        var producer = Processor(Of(_world.wood, 10), Of(_world.coal, 1));
        int idle = 0;
        producer.onIdle += _ => idle++;
        producer.BeginProduction();

        // 40 steps are 10 s of waiting, yet onIdle is raised once, not on each step.
        Step(40);

        Assert.Equal((0d, false, 1), ((double)producer.storedAmount, producer.isWorking, idle));
        Assert.Empty(_world.notSpent);
    }

    [Fact]
    public void AWorkerFedProducersFirstCycleIsPaidFromTheBankOnceAndUsedUp()
    {
        _world.bank.Add(Of(_world.wood, 25));
        var producer = Processor(Of(_world.wood, 10));
        producer.isUsingInputTransport = true;
        producer.BeginProduction();

        Step(5);
        // 25 - 10 = 15: the bank pays for the first cycle although input transport is on.
        Assert.Equal(("2 Plank", "0 Wood", 15d), (Show(producer.storedAmount), Show(producer.GetInput(0)), _world.Balance(_world.wood)));
        Assert.Equal("10 Wood", Show(producer.GetDemand()));

        // From the second cycle on only delivered input counts: no free cycle on the bank's wood.
        Step(20);
        Assert.Equal(("2 Plank", 15d), (Show(producer.storedAmount), _world.Balance(_world.wood)));

        // Stands in for a worker's delivery of one full cycle's input.
        producer.Sink(Of(_world.wood, 10));
        Step(5);
        Assert.Equal(("4 Plank", "0 Wood"), (Show(producer.storedAmount), Show(producer.GetInput(0))));
    }

    [Fact]
    public void ARestoredProducerBeginsWithOneCycleFedFromTheBank()
    {
        _world.bank.Add(Of(_world.wood, 4));
        var producer = Processor(Of(_world.wood, 10));
        producer.isUsingInputTransport = true;
        // The saved input holds 6 of 10, so the bank's 4 wood complete it and storage goes from 3
        // to 5. The restored Producing state is enough; BeginProduction is not called.
        producer.Restore(new ProductionBuildingState
        {
            InputAmounts = [6], InputTargets = [10], StorageAmount = 3, ProductionState = Phase.Producing,
        });

        Step(5);

        Assert.Equal(("5 Plank", "0 Wood", 0d), (Show(producer.storedAmount), Show(producer.GetInput(0)), _world.Balance(_world.wood)));
    }

    [Fact]
    public void AnOperatingCostIsTakenOnlyWhenTheBankHoldsAllOfIt()
    {
        // 25 coins per unit of output, 2 units per cycle: 50 coins, asked after each delivered input.
        var producer = _world.Producer(new TestParams
        {
            outputRate = Of(_world.plank, 2), operatingCost = Of(_world.coins, 25),
        });
        producer.isUsingInputTransport = true;
        producer.useOperatingCost = true;
        _world.bank.Add(Of(_world.coins, 30));
        producer.BeginProduction();

        // The first cycle ends without a charge. The cost of 50 then exceeds the 30 in the bank,
        // so nothing is taken, not even a part, and the producer waits.
        Step(5 + 1 + 10);
        Assert.Equal(("2 Plank", 30d), (Show(producer.storedAmount), _world.Balance(_world.coins)));
        Assert.True(producer.IsOperatingCostMissing());
        Assert.False(producer.isWorking);

        // 30 + 20 is exactly 50, so the next step takes it all and work resumes.
        _world.bank.Add(Of(_world.coins, 20));
        Step(1);
        Assert.Equal((0d, false, true), (_world.Balance(_world.coins), producer.IsOperatingCostMissing(), producer.isWorking));

        // Four steps finish the paid cycle; the other ten show that no further cycle starts with
        // the bank at 0.
        Step(4 + 10);
        Assert.Equal(("4 Plank", 0d), (Show(producer.storedAmount), _world.Balance(_world.coins)));
        Assert.True(producer.IsOperatingCostMissing());
        Assert.Empty(_world.notSpent);
    }

    /// <summary>
    /// Each row gives the policy, the ingredient, the amount banked and the expected state, for a
    /// producer that needs 2. With 1 coal Moderate carries on and Strict stops; Strict ignores a
    /// shortage of wood, which is not an energy resource.
    /// </summary>
    public static TheoryData<ResourceProducer.EnergyPolicy, string, int, Phase> Policies => new()
    {
        { ResourceProducer.EnergyPolicy.Off, "Coal", 0, Phase.Producing },
        // Its check runs on a supply, and a supply sets the producer working, so it does not stop.
        { ResourceProducer.EnergyPolicy.Modest, "Coal", 0, Phase.Producing },
        { ResourceProducer.EnergyPolicy.Moderate, "Coal", 0, Phase.Stopped },
        { ResourceProducer.EnergyPolicy.Moderate, "Coal", 1, Phase.Producing },
        { ResourceProducer.EnergyPolicy.Strict, "Coal", 1, Phase.Stopped },
        { ResourceProducer.EnergyPolicy.Strict, "Wood", 1, Phase.Producing },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void AnEnergyPolicyStopsAnIdleProducerShortOfAnEnergyIngredient(
        ResourceProducer.EnergyPolicy policy, string ingredient, int banked, Phase expected)
    {
        var type = ingredient == "Coal" ? _world.coal : _world.wood;
        _world.bank.Add(Of(type, banked));
        var producer = Processor(Of(type, 2));
        var changes = new List<string>();
        producer.onProductionStateChanged += (from, to) => changes.Add($"{from}->{to}");
        producer.SetEnergyPolicy(policy);
        producer.BeginProduction();

        Step(10);

        Assert.Equal(expected, producer.productionState);
        Assert.Equal(expected == Phase.Stopped ? new[] { "Preproduction->Producing", "Producing->Stopped" } : ["Preproduction->Producing"], changes);
        // Producing is a phase, not proof of work: a producer short of input stays in it while
        // isWorking is false.
        Assert.False(producer.isWorking);
    }

    /// <summary>
    /// Having begun, the producer counts as working even with no coal, so the first call is
    /// ignored. One step later it has found no input and is idle, and the same call stops it.
    /// </summary>
    [Fact]
    public void AnIdleProducerWithoutPolicyStopsWhenItsWorkerRunsOutOfEnergy()
    {
        var producer = Processor(Of(_world.coal, 2));
        producer.BeginProduction();
        producer.OnEnergyDepleted(); // working: nothing
        Assert.Equal(Phase.Producing, producer.productionState);

        Step(1);
        producer.OnEnergyDepleted();

        Assert.Equal(Phase.Stopped, producer.productionState);
    }

    [Fact]
    public void AStoppedProducerWaitsUntilItIsRecoveredAndThenRunsOnTheFreeEnergy()
    {
        _world.bank.Add(Of(_world.coal, 1));
        var producer = Processor(Of(_world.coal, 2));
        producer.SetEnergyPolicy(ResourceProducer.EnergyPolicy.Strict);
        producer.BeginProduction();
        Step(1);
        Assert.Equal(Phase.Stopped, producer.productionState);

        // While stopped it keeps the 1 coal it had already taken and makes nothing, however long
        // it waits.
        Step(20);
        Assert.Equal(("1 Coal", 0d), (Show(producer.GetInput(0)), (double)producer.storedAmount));

        // What a recovery does: one free cycle of the energy ingredient, then production again.
        producer.Sink(Of(_world.coal, 2));
        // Clearing the flag puts the producer back into Producing; BeginProduction is not called
        // again.
        producer.isStopped = false;
        Step(5);

        // The delivery alone covers the 2 coal needed, on top of the 1 already held, yet the input
        // ends at 0: a finished cycle carries no surplus over.
        Assert.Equal((Phase.Producing, "2 Plank", "0 Coal"), (producer.productionState, Show(producer.storedAmount), Show(producer.GetInput(0))));
        Assert.Equal(0d, _world.Balance(_world.coal));
    }
}
