/*
 * Checks how a producer's storage limits production and what a pickup can take from it. WoodCutter
 * supplies a producer of 3 wood a cycle with a chosen capacity; tests fill it through engine steps
 * or directly with DoProduction, then empty it with Provide.
 */
using Kestrune.IncrementalEngine;
using Velmora.Core;
using static Velmora.Game.Tests.Resources.ResourceWorld;

namespace Velmora.Game.Tests.Resources;

public sealed class StorageCapTests : IDisposable
{
    readonly ResourceWorld _world = new();

    public void Dispose() => _world.Dispose();

    ResourceProducer WoodCutter(long capacity) =>
        _world.Producer(new TestParams { outputRate = Of(_world.wood, 3), storageCapacity = capacity });

    [Theory]
    [InlineData(true, 6)] // the last cycle keeps all of its output
    [InlineData(false, 5)]
    public void AFullStorageHaltsTheCycleUntilAPickupMakesRoom(bool overflow, int full)
    {
        var producer = WoodCutter(5);
        producer.allowStorageOverflow = overflow;
        producer.BeginProduction();

        // Ten updates are two cycles of five. The second would bring 3 to 6 against a capacity of
        // 5: overflow keeps the 6, otherwise it is cut to 5.
        Step(10);
        Assert.Equal((full, true, false), ((int)(double)producer.storedAmount, producer.hasStorageFull, producer.isWorking));

        Step(30);
        Assert.Equal((full, 0f), ((int)(double)producer.storedAmount, producer.outputProgress));

        producer.Provide(Of(_world.wood, 4));
        // The pickup leaves 2 or 1, and a whole period of five updates is needed again because
        // progress stood at 0 while full. One cycle then gives 5 or 4.
        Step(5);
        Assert.Equal(full - 4 + 3, (int)(double)producer.storedAmount);
    }

    [Theory]
    [InlineData(7, 5)]
    [InlineData(3, 3)]
    [InlineData(3.9, 3)]
    [InlineData(0, 0)]
    public void ProvideGivesWholeUnitsUpToWhatTheStorageHolds(double asked, double given)
    {
        var producer = WoodCutter(100);
        // Of 5.5 produced, storedAmount shows only the 5 whole units. The listener is added
        // afterwards so that it records the pickup alone.
        producer.DoProduction((quark)5.5);
        var changes = new List<string>();
        producer.onOutputChanged += (_, change) => changes.Add(Show(change));

        var result = producer.Provide(Of(_world.wood, asked));

        Assert.Equal($"{given} Wood", Show(result));
        Assert.Equal(given > 0 ? new[] { $"{-given} Wood" } : [], changes);
        Assert.Equal(5 - given, (double)producer.storedAmount);
    }

    [Fact]
    public void ProvideOfAnotherTypeIsAnErrorAndGivesNothing()
    {
        var producer = WoodCutter(100);
        producer.DoProduction((quark)5L);

        var result = producer.Provide(Of(_world.coal, 2));

        // The refused request returns an amount without a type, shown as "0" and not "0 Coal".
        Assert.Equal(("0", 5d), (Show(result), (double)producer.storedAmount));
        Assert.Equal(["Incorrect currency type Coal, expected Wood"], _world.errors);
    }
}
