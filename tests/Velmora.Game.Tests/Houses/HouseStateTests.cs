/*
 * Checks that a house survives a save and a load with its population, tax, level and modifiers
 * intact, and that demolishing it removes its record. Played runs a house in one world and returns
 * the save text, then Restored loads that text into a new world and places the house on the same
 * tile. Only the text passes between the two, so what the second house shows must come from the
 * file. Record reads the house's raw entry where the stored form matters.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Core;

namespace Velmora.Game.Tests.Houses;

/// <summary>A house's record through the save file: population in "out", the tax in "in", written and read back.</summary>
public sealed class HouseStateTests
{
    static readonly (int x, int z) s_own = (1, 1);
    /// <summary>
    /// The tile's identifier is its column times 100 plus its row, 1 * 100 + 1, and is the key of
    /// the house's record. Restored checks that it still fits s_own.
    /// </summary>
    const int OwnId = 101;

    /// <summary>
    /// Finds the house's entry by its key, or gives null if there is none. The value is cloned
    /// because the element would be unusable once its document is disposed on return.
    /// </summary>
    static JsonElement? Record(string file)
    {
        using var document = JsonDocument.Parse(file);
        foreach (var element in document.RootElement.GetProperty("buildingsState").GetProperty("elements").EnumerateArray())
            if (element.GetProperty("k").GetInt32() == OwnId) return element.GetProperty("v").Clone();
        return null;
    }

    static string Played(Action<HouseWorld, HouseBuilding> play)
    {
        using var first = new HouseWorld();
        var house = first.Place(first.Tile(s_own.x, s_own.z));
        play(first, house);
        return first.world.Save();
    }

    /// <summary>Runs <paramref name="check"/> on a fresh game that read the file and placed the house again.</summary>
    static void Restored(string file, Action<HouseWorld, HouseBuilding> check)
    {
        using var world = new HouseWorld();
        Assert.Equal(OwnId, world.Tile(s_own.x, s_own.z).id);
        // The file is loaded before the house is placed, so the record is already there when the
        // house starts and looks for its state.
        world.world.Load(file);
        check(world, world.Place(world.Tile(s_own.x, s_own.z)));
    }

    [Fact]
    public void TheTaxIsSavedAsTheOneInputAmountAndRestoredIntoTheGeneratorWithThePopulationLeftInOut()
    {
        var file = Played((_, house) =>
        {
            HouseWorld.ProducePopulation(house, 7);
            HouseWorld.ProduceTax(house, 340);
        });

        var record = Record(file)!.Value;
        // The raw text shows that the tax is stored as a list with a single amount.
        Assert.Equal("[340]", record.GetProperty("in").GetRawText());
        Assert.Equal(7, record.GetProperty("out").GetInt64());
        Restored(file, (_, house) =>
        {
            Assert.Equal(340, (double)house.taxGenerator.storedTax);
            Assert.Equal(7, (double)house.outputAmount);
            // Collectable again from the start: 340 of 500 is above the threshold.
            Assert.True(house.taxGenerator.isReadyToCollectTax);
        });
    }

    [Fact]
    public void APopulationAboveTheModifiersMaximumKeepsTheHighestBonusAndTheSameTaxRateAcrossARestart()
    {
        long rate = 0;
        var file = Played((_, house) =>
        {
            HouseWorld.ProducePopulation(house, 12);
            // The modifier stops at its top level of 10 although 12 people live here. Its bonus is
            // then 1 + 9 * 0.1 = 1.9, which turns the base tax rate of 10 into the 19 checked at
            // the end.
            Assert.Equal(10, house.populationTaxModifier!.level);
            rate = house.taxGenerator.config.GetOutputRateAt(1);
        });

        Restored(file, (_, house) =>
        {
            // The population itself is not cut to the modifier's maximum: all 12 come back.
            Assert.Equal(12, (double)house.outputAmount);
            Assert.Equal(10, house.populationTaxModifier!.level);
            Assert.Equal(rate, house.taxGenerator.config.GetOutputRateAt(1));
        });
        Assert.Equal(19, rate);
    }

    [Fact]
    public void AnAllZeroRecordIsIgnored()
    {
        var root = JsonNode.Parse(Played((_, house) => HouseWorld.ProducePopulation(house, 7)))!;
        // Only the level and "r" are zero here, while "out" is 9. A house that still starts with
        // population 0 at level 1 shows that the whole record was passed over, its amount
        // included.
        foreach (var element in root["buildingsState"]!["elements"]!.AsArray())
            element!["v"] = JsonNode.Parse("""{ "out": 9, "lvl": 0, "r": 0 }""");

        Restored(root.ToJsonString(), (_, house) =>
        {
            Assert.Equal(0, (double)house.outputAmount);
            Assert.Equal(1, house.buildingConfig!.level);
        });
    }

    [Fact]
    public void TheLevelAndTierComeBackAndTheStorageModifierFollowsTheLevel()
    {
        var file = Played((_, house) => house.buildingConfig!.SetLevel(4));

        Restored(file, (_, house) =>
        {
            Assert.Equal(4, house.buildingConfig!.level);
            Assert.Equal(4, house.taxStorageModifier!.level);
            // The storage modifier multiplies by its level, so the base capacity of 500 becomes
            // 500 * 4 = 2000. Level 4 is still within the first tier.
            Assert.Equal(2000, house.taxGenerator.config.storageCapacity);
        });
    }

    [Fact]
    public void DemolishingAHouseDropsThePopulationCountersByWhatItHeldAndRemovesItsRecord()
    {
        var dropped = new List<double>();
        var file = Played((_, house) =>
        {
            HouseWorld.ProducePopulation(house, 25);
            // The listener is added after the 25 were produced, so it hears only the drop: one
            // report of -25 from the demolition.
            house.onPopulationProduced.AddListener(a => dropped.Add(a));
            house.Demolish();
        });

        Assert.Equal([-25], dropped);
        Assert.Null(Record(file));
    }
}
