/*
 * Sets up a production world with the assets a house needs and places working houses in it for the
 * tests. The constructor loads the assets as JSON and listens to the tax reward and economy
 * events, recording both and paying rewards into the bank. Place then builds a house on a tile and
 * joins its tax generator, modifiers, bank, map and saved state. ProduceTax and ProducePopulation
 * add exact amounts without waiting for cycles. Disposing it disposes the inner world.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;
using Velmora.Game.Tests.Production;
using Velmora.World;

namespace Velmora.Game.Tests.Houses;

/// <summary>
/// The production world with houses: a population of 1 per cycle (storage 50) and taxes of 10 coins per cycle
/// (storage 500), both so slow that only a test's own productions count; a population modifier of at most 10 levels
/// (x1, x1.1, ... x1.9) and a storage modifier (x level); a house of two tiers of five levels whose second tier waits
/// for the "Housing" discovery. Collected tax is paid into the bank.
/// </summary>
internal sealed class HouseWorld : IDisposable
{
    /// <summary>
    /// One text per economy event, made of the provider's id, a space and its supply rate at that
    /// moment.
    /// </summary>
    public readonly List<string> economyReports = [];
    /// <summary>
    /// The rewards as the tax event delivered them, in order, each noted before it is paid into the
    /// bank.
    /// </summary>
    public readonly List<IRewardable> rewards = [];

    /// <param name="levelCost">The JSON of the house's level prices.</param>
    public HouseWorld(string levelCost = """[ { "_baseValue": { "_type": { "$asset": "Coins" }, "_value": 10 }, "_scaleStep": 1 } ]""",
        double populationPower = 0.0001, double taxPower = 0.0001)
    {
        // Assets refer to each other by "$name" through "$asset", so a renamed asset must be
        // renamed in its users too. Raw strings with two dollar signs insert values in double
        // braces and leave the single braces to the JSON. The powers are written with the
        // invariant culture because a decimal comma would break the JSON. Ten levels over two
        // tiers give the five levels per tier.
        world = new ProductionWorld(assets:
        [
            ("Population.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Population" }"""),
            ("Housing.json", """
                { "$type": "Velmora.Core.Discovery", "$name": "Housing", "_identifier": "40000000000000000000000000000009",
                  "_boost": { "_maxLevel": 3, "_value": { "_baseValue": 1, "_scaleStep": 0 } } }
                """),
            ("House.json", $$"""
                { "$type": "Velmora.Core.BuildingConfig", "$name": "House", "_identifier": "40000000000000000000000000000001",
                  "type": "House", "_maxTier": 2, "_maxLevel": 10, "productionConfig": { "$asset": "HousePopulation" },
                  "_tierDependency": { "$asset": "Housing" },
                  "_upgradeCost": {{levelCost}},
                  "_tierCost": [ { "_baseValue": { "_type": { "$asset": "Coins" }, "_value": 30 }, "_scaleStep": 1 } ] }
                """),
            ("HousePopulation.json", $$"""
                { "$type": "Velmora.Core.ProductionConfig", "$name": "HousePopulation", "_identifier": "40000000000000000000000000000002",
                  "building": { "$asset": "House" }, "resource": { "$asset": "Population" },
                  "_power": { "_baseValue": {{populationPower.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "_scaleStep": 1 },
                  "_outputRate": { "_baseValue": 1, "_scaleStep": 1 }, "_storage": { "_baseValue": 50, "_scaleStep": 1 } }
                """),
            ("HouseTax.json", $$"""
                { "$type": "Velmora.Core.ProductionConfig", "$name": "HouseTax", "_identifier": "40000000000000000000000000000003",
                  "building": { "$asset": "House" }, "resource": { "$asset": "Coins" },
                  "_power": { "_baseValue": {{taxPower.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "_scaleStep": 1 },
                  "_outputRate": { "_baseValue": 10, "_scaleStep": 1 }, "_storage": { "_baseValue": 500, "_scaleStep": 1 } }
                """),
            ("PopulationTax.json", """
                { "$type": "Kestrune.Common.Economy.UpgradeableBooster", "$name": "PopulationTax", "_identifier": "40000000000000000000000000000004",
                  "_boost": { "_maxLevel": 10, "_value": { "_baseValue": 1, "_scaleStep": 0.1, "_scalingType": "Linear" } } }
                """),
            ("TaxStorage.json", """
                { "$type": "Kestrune.Common.Economy.UpgradeableBooster", "$name": "TaxStorage", "_identifier": "40000000000000000000000000000005",
                  "_boost": { "_maxLevel": 10, "_value": { "_baseValue": 1, "_scaleStep": 1, "_scalingType": "Linear" } } }
                """),
            ("TaxReward.json", """{ "$type": "Kestrune.Common.Economy.RewardEvent", "$name": "TaxReward" }"""),
            ("Economy.json", """{ "$type": "Velmora.Core.GlobalEconomyEvent", "$name": "Economy" }"""),
        ]);
        // This listener stands in the place of a game's own payment: without it, collected tax
        // would reach no bank and coins would not change.
        world.Get<RewardEvent>("TaxReward").RegisterListener(reward =>
        {
            rewards.Add(reward);
            world.bank.Add(reward);
        });
        // The rate is turned into text at once, so a later change to the provider does not alter
        // earlier reports.
        world.Get<GlobalEconomyEvent>("Economy").RegisterListener(provider =>
            economyReports.Add($"{provider.id} {(double)provider.GetSupplyRate()}"));
    }

    public ProductionWorld world { get; }

    public Bank bank => world.bank;

    public TileData Tile(int x, int z) => world.Tile(x, z);

    public double coins => (double)bank.Get(world.coins);

    /// <summary>A house on the tile (OCCUPIED) with its tax generator and its persister; started after three frames.</summary>
    public HouseBuilding Place(TileData tile, bool start = true)
    {
        // The tile is marked as an occupied house before the object is made, so the components
        // find it in that state when they start.
        world.map.SetTileState(tile, TileState.OCCUPIED, BuildingType.House, "House");
        var obj = new SceneObject($"House {tile.id}");
        // The object stays inactive while its components are added and filled. It is switched on
        // only when all references are set, so no component wakes up with half of them missing.
        obj.SetActive(false);
        obj.AddComponent<TileView>().SetTileData(tile);
        var generator = obj.AddComponent<TaxGenerator>();
        // Fill sets fields by name given as text, so renaming a field in a component breaks these
        // lines when the tests run and not when they compile.
        MapViewScene.Fill(generator, ("_config", world.Get<ProductionConfig>("HouseTax")),
            ("_taxCollectionEvent", world.Get<RewardEvent>("TaxReward")), ("_onBalanceChanged", world.Get<GlobalEconomyEvent>("Economy")));
        // The house comes after the generator because it is handed a reference to it. Its two
        // modifiers are the shared assets of this world, so two houses placed here get the same
        // ones.
        var house = obj.AddComponent<HouseBuilding>();
        MapViewScene.Fill(house, ("_config", world.Get<ProductionConfig>("HousePopulation")), ("_bank", bank), ("_map", world.map),
            ("_taxGenerator", generator), ("_populationTaxModifier", world.Get<UpgradeableBooster>("PopulationTax")),
            ("_taxStorageModifier", world.Get<UpgradeableBooster>("TaxStorage")));
        // The persister ties the house to the world's building state, which a save writes out and
        // a load fills. A house placed after a load can therefore take up its record.
        var persister = obj.AddComponent<BuildingsPersister>();
        MapViewScene.Fill(persister, ("_state", world.buildings));
        obj.SetActive(true);
        // With start set to false no frame is run, and the caller has to run them before using
        // what the house sets up on starting.
        if (start) world.RunFrames(3);
        return house;
    }

    /// <summary>Adds whole units of tax to the house's storage, as a cycle would.</summary>
    public static void ProduceTax(HouseBuilding house, long units) => house.taxGenerator.producer!.DoProduction(units);

    /// <summary>
    /// The producer must already exist, so the house has to be started first. The units go in
    /// directly, past the very slow cycles, which keeps the amounts in the tests exact.
    /// </summary>
    public static void ProducePopulation(HouseBuilding house, long units) => house.populationProducer!.DoProduction(units);

    public void Dispose() => world.Dispose();
}
