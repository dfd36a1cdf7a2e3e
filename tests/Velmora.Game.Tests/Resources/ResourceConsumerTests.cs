/*
 * Checks how a ResourceConsumer fills its ingredient stores, reports demand and progress, and goes
 * idle, and how consumers and producers carry their amounts through a ProductionBuildingState.
 * Site builds the common consumer, which accepts demand only after Start; tests then feed it with
 * Sink and advance time with Step. The save tests write with Persist and read back with Restore,
 * comparing stores, targets and events.
 */
using Velmora.Core;
using static Velmora.Game.Tests.Resources.ResourceWorld;

namespace Velmora.Game.Tests.Resources;

public sealed class ResourceConsumerTests : IDisposable
{
    readonly ResourceWorld _world = new();

    public void Dispose() => _world.Dispose();

    ResourceConsumer Site()
    {
        // The site needs 10 wood and 4 coal. Settle runs a slice of 0 s, so the consumer joins the
        // engine without any idle time passing.
        var consumer = new ResourceConsumer(new TestParams { ingredients = [Of(_world.wood, 10), Of(_world.coal, 4)] }, _world.depot);
        Settle();
        return consumer;
    }

    [Fact]
    public void AConsumerFillsEachStoreUpToItsIngredientAmountOnceStarted()
    {
        var consumer = Site();
        Assert.Equal("0 Wood, 0 Coal", Show(consumer.GetDemand()));

        consumer.Start();
        // Wood stops at its target of 10 and the surplus 2 is dropped. Coal goes to 3, and the -5
        // then takes it to 0 rather than below. Plank is no ingredient and changes nothing.
        consumer.Sink(Of(_world.wood, 12));
        consumer.Sink(Of(_world.coal, 3));
        consumer.Sink(Of(_world.coal, -5));
        consumer.Sink(Of(_world.plank, 5));

        Assert.Equal(("10 Wood, 0 Coal", "0 Wood, 4 Coal"), (Show(consumer.GetInput()), Show(consumer.GetDemand())));
        Assert.Equal("4 Coal", Show(consumer.GetHighestDemand()));
        // One store is full and the other empty, which gives 0.5; a count of units would give 10 /
        // 14.
        Assert.Equal(0.5f, consumer.progress);
    }

    [Fact]
    public void AConsumerGoesIdleAfterThirtySecondsWithoutInputAndWorksAgainAfterOne()
    {
        var consumer = Site();
        var events = new List<string>();
        consumer.onIdle += _ => events.Add("idle");
        consumer.onWorking += _ => events.Add("working");
        consumer.Start();

        Step(119); // 29.75 s
        Assert.Equal(["working"], events);
        // This brings the total to 129 updates, or 32.25 s, past the 30 s limit; idle is announced
        // once, not on each later update.
        Step(10);
        Assert.Equal(["working", "idle"], events);

        consumer.Sink(Of(_world.wood, 1));
        Step(1);
        Assert.Equal(["working", "idle", "working"], events);
    }

    [Fact]
    public void RestoreSetsOnlyTheStoresTheSavedArraysCover()
    {
        var consumer = Site();
        consumer.Start();
        consumer.Sink(Of(_world.coal, 2));

        // The one-element arrays reach only the wood store, giving 7 of 9 and a demand of 2. Coal
        // keeps its 2 of 4.
        consumer.Restore(new ProductionBuildingState { InputAmounts = [7], InputTargets = [9] });
        // The array starts one element too long to show that Persist leaves exactly one entry per
        // store.
        var saved = new ProductionBuildingState { InputAmounts = [1, 2, 3] };
        consumer.Persist(saved);

        Assert.Equal(("7 Wood, 2 Coal", "2 Wood, 2 Coal"), (Show(consumer.GetInput()), Show(consumer.GetDemand())));
        Assert.Equal([7L, 2L], saved.InputAmounts!);
        Assert.Equal([9L, 4L], saved.InputTargets!);
    }

    [Fact]
    public void AProducerSavesItsStorageAndStateAndRestoresThemWithoutEvents()
    {
        var producer = _world.Producer(new TestParams { outputRate = Of(_world.plank, 2), ingredients = [Of(_world.wood, 10)] });
        producer.isUsingInputTransport = true;
        producer.BeginProduction();
        producer.Sink(Of(_world.wood, 13));
        // Output is added directly, with no Step, so the 13 wood is not spent on a cycle before
        // saving.
        producer.DoProduction((Kestrune.IncrementalEngine.quark)8L);
        var saved = new ProductionBuildingState();
        producer.Persist(saved);

        var restored = _world.Producer(new TestParams { outputRate = Of(_world.plank, 2), ingredients = [Of(_world.wood, 10)] });
        restored.isUsingInputTransport = true;
        int changes = 0;
        restored.onProductionStateChanged += (_, _) => changes++;
        restored.Restore(saved);

        Assert.Equal((8L, ResourceProducer.ProductionState.Producing), (saved.StorageAmount, saved.ProductionState));
        // The demand follows from the restored input: 13 wood is 1.3 cycles, the target is 2.3
        // cycles or 23 wood, and 23 - 13 = 10.
        Assert.Equal(("8 Plank", "13 Wood", "10 Wood"), (Show(restored.storedAmount), Show(restored.GetInput()), Show(restored.GetDemand())));
        Assert.Equal(ResourceProducer.ProductionState.Producing, restored.productionState);
        Assert.Equal(0, changes);
    }
}
