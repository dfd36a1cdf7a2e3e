/*
 * Drives a placed house through HouseWorld and watches its tax generator, click events, bank
 * balance and economy reports. Production is injected with ProduceTax and ProducePopulation, so
 * amounts are exact and do not depend on elapsed time. Listeners are attached before the
 * production or tap they observe, because the tests assert the order and number of events. Effects
 * that arrive later, such as the collection event, need RunFrames before they can be checked.
 */
using Platform.Core;
using Velmora.Core;

namespace Velmora.Game.Tests.Houses;

/// <summary>Taxes pile up in a house, turn collectable at a share of their storage, and a tap pays them all.</summary>
public sealed class TaxTests
{
    [Fact]
    public void TaxTurnsCollectableAtTheThresholdOnceAndThenReportsEachProduction()
    {
        using var houses = new HouseWorld();
        var house = houses.Place(houses.Tile(1, 1));
        var heard = new List<string>();
        var generator = house.taxGenerator;
        generator.onMinValueReached.AddListener(a => heard.Add($"min {(double)a}"));
        generator.onTaxAccumulated.AddListener(a => heard.Add($"accumulated {(double)a}"));
        generator.onTaxProduced.AddListener(a => heard.Add($"produced {(double)a}"));

        HouseWorld.ProduceTax(house, 49);
        Assert.False(generator.isReadyToCollectTax);
        HouseWorld.ProduceTax(house, 1);
        Assert.True(generator.isReadyToCollectTax);
        HouseWorld.ProduceTax(house, 10);

        // The threshold is 50, a tenth of the starting storage of 500. At 49 only the production
        // is heard; the next 1 reaches 50 and adds both the threshold event and the accumulated
        // total. The last 10 reports a total of 60 but no second threshold event.
        Assert.Equal(["produced 49", "produced 1", "min 50", "accumulated 50", "produced 10", "accumulated 60"], heard);
    }

    [Fact]
    public void ATapCollectsEverythingIntoTheBankAndAnnouncesTheCollectionAFrameLater()
    {
        using var houses = new HouseWorld();
        var house = houses.Place(houses.Tile(1, 1));
        int collections = 0;
        house.clickEvents.onTaxCollection.AddListener(() => collections++);
        var produced = new List<double>();
        house.taxGenerator.onTaxProduced.AddListener(a => produced.Add(a));
        // The marker -1 goes into the same list as the amounts, so one comparison covers both
        // which events fired and their order.
        house.taxGenerator.onMinValueReached.AddListener(_ => produced.Add(-1));
        HouseWorld.ProduceTax(house, 73);
        double before = houses.coins;

        house.OverrideClickHandle();
        // The tap itself must not raise the event; it arrives in the frame run next.
        Assert.Equal(0, collections);
        houses.world.RunFrames(1);

        Assert.Equal(1, collections);
        Assert.Equal(before + 73, houses.coins);
        Assert.Equal(0, (double)house.taxGenerator.storedTax);
        Assert.False(house.taxGenerator.isReadyToCollectTax);
        // Below the threshold again: only the production is heard.
        HouseWorld.ProduceTax(house, 10);
        Assert.Equal([73, -1, 10], produced);
    }

    [Fact]
    public void ATapWhileNothingIsCollectableOnlyLogsAndTellsTheHouseScreen()
    {
        using var houses = new HouseWorld();
        var house = houses.Place(houses.Tile(1, 1));
        var logged = new List<LogEntry>();
        void Hear(LogEntry entry) => logged.Add(entry);
        // The log event is static and outlives this test, so the handler is a named function that
        // the finally block can detach even when an assertion or the tap throws.
        Log.messageLogged += Hear;
        int interactions = 0, collections = 0;
        house.clickEvents.onHouseInteraction.AddListener(() => interactions++);
        house.clickEvents.onTaxCollection.AddListener(() => collections++);
        HouseWorld.ProduceTax(house, 49);

        try
        {
            house.OverrideClickHandle();
            // A real collection is announced after one frame, so waiting two shows that none is
            // merely delayed.
            houses.world.RunFrames(2);
        }
        finally { Log.messageLogged -= Hear; }

        Assert.Equal((1, 0), (interactions, collections));
        Assert.Empty(houses.rewards);
        // A tap at 49, one short of the threshold, leaves the stored tax untouched.
        Assert.Equal(49, (double)house.taxGenerator.storedTax);
        Assert.Contains(logged, e => e.message == "Coins bug: House building onHouseInteraction");
    }

    [Fact]
    public void TheHousesLevelRaisesTheTaxStorageAndThePopulationTheTaxPerCycleUpToTheModifiersMaximum()
    {
        using var houses = new HouseWorld();
        var house = houses.Place(houses.Tile(1, 1));
        var generator = house.taxGenerator;
        Assert.Equal(500, generator.config.storageCapacity);

        house.buildingConfig!.SetLevel(3);
        HouseWorld.ProducePopulation(house, 12);

        Assert.Equal(1500, generator.config.storageCapacity);
        // Population 12 is held at the modifier's maximum level of 10.
        Assert.Equal(10, house.populationTaxModifier!.level);
        // With 10 per cycle at level 1 and 1 more for each further level, level 10 gives 10 + 9 =
        // 19.
        Assert.Equal(19, generator.config.GetOutputRateAt(1));
        // The designer's assets stay as they were.
        Assert.Equal(0, houses.world.Get<Kestrune.Common.Economy.UpgradeableBooster>("PopulationTax").level);
    }

    [Fact]
    public void TheGeneratorReportsItsTaxPerMinuteUnderItsNegatedInstanceIdAndItsLastReportOnDestroyIsZero()
    {
        // A cycle every 10 s: none in the few frames the test runs.
        using var houses = new HouseWorld(taxPower: 0.1);
        var house = houses.Place(houses.Tile(1, 1));
        // The id is read while the generator still exists, because the reports are compared after
        // the house is destroyed.
        int id = -house.taxGenerator.instanceId;
        HouseWorld.ProducePopulation(house, 2);

        PlatformObject.Destroy(house.sceneObject);
        houses.world.RunFrames(1);

        Assert.True(id < 0);
        // Six cycles a minute at 10 each give 60. Population 2 raises a cycle to 11, hence 66, and
        // destruction reports 0 under the same id so the earlier rate does not linger.
        Assert.Equal([$"{id} 60", $"{id} 66", $"{id} 0"], houses.economyReports);
    }
}
