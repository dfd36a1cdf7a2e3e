/*
 * Runs sawmills in a headless ProductionWorld and checks how production starts and what it costs:
 * the target tile, the first carrier, the order of events, tax, recovery, upgrade advice and tile
 * boosters. A test usually prepares depots, bank and tile bonuses first, then calls Place and runs
 * StartFrames, because the building reads its surroundings while it starts. Listeners added
 * between Place and the first frame hear the start events. With a warehouse as target, production
 * waits until the test teleports the carrier to the building; without one it begins during the
 * start frames.
 */
using Velmora.Core;
using Velmora.Economy;
using Velmora.World;
using static Velmora.Core.ResourceProducer;

namespace Velmora.Game.Tests.Production;

public sealed class ProductionStartTests
{
    /// <summary>
    /// The two warehouse cases are found by the building itself, while UnoccupiedNeighbour is
    /// assigned by tile id and holds no depot.
    /// </summary>
    public enum Target { WritableWarehouse, ReadOnlyWarehouse, UnoccupiedNeighbour, None }

    // One frame publishes the producer on the tile, the next starts the building.
    const int StartFrames = 3;

    [Theory]
    [InlineData(Target.WritableWarehouse, false)]
    [InlineData(Target.ReadOnlyWarehouse, true)]
    [InlineData(Target.UnoccupiedNeighbour, true)]
    [InlineData(Target.None, true)]
    public void OnlyAWritableWarehouseTargetLetsTheBuildingTakeItsIngredientsFromTheBank(Target target, bool workerFed)
    {
        using var world = new ProductionWorld();
        var own = world.Tile(1, 1);
        var neighbour = world.Tile(2, 1);
        if (target is Target.WritableWarehouse or Target.ReadOnlyWarehouse) world.Depot(neighbour, readOnly: target == Target.ReadOnlyWarehouse);

        // beforeWake runs while the sawmill's object is still inactive, so the assignment is on
        // the tile before the building wakes.
        var building = world.Place(own, withWorker: false, beforeWake: _ =>
        {
            if (target == Target.UnoccupiedNeighbour) own.SetAssignedNeighbour(neighbour.id);
        });
        world.RunFrames(StartFrames);

        Assert.Equal(workerFed, building.useInputTransport);
        // An assigned neighbour stays the target even with nothing built on it; only its use as a
        // source of ingredients is lost.
        Assert.Same(target == Target.None ? null : neighbour, building.targetTile);
    }

    [Fact]
    public void ProductionBeginsWhenTheFirstCarrierFromTheTargetArrives()
    {
        using var world = new ProductionWorld();
        // Two tiles from the sawmill, so the target need not be adjacent.
        var warehouse = world.Tile(3, 1);
        world.Depot(warehouse, readOnly: false);
        // Stock for ten cycles, at 1 wood and 2 coal each.
        world.bank.Add(ProductionWorld.Of(world.wood, 10));
        world.bank.Add(ProductionWorld.Of(world.coal, 20));
        var building = world.Place(world.Tile(1, 1), withWorker: false);
        var steps = new List<string>();
        building.initialEvents.onPreproduction.AddListener(() => steps.Add("preproduction"));
        building.initialEvents.onProductionReady.AddListener(() => steps.Add("ready"));
        building.initialEvents.onProductionBegin.AddListener(() => steps.Add("begin"));
        building.events.onRecover.AddListener(() => steps.Add("recover"));

        // The 20 extra frames last 2 s, time for two full cycles, so an output still at zero shows
        // that production waits for the carrier and not for time or ingredients.
        world.RunFrames(StartFrames + 20);

        var carrier = Assert.Single(world.carriers);
        Assert.Equal(warehouse.position, carrier.transform.position);
        Assert.Equal(ProductionState.Preproduction, building.producer!.productionState);
        Assert.Equal(0.0, (double)building.outputAmount);

        carrier.Teleport(building.tile!);
        world.RunFrames(2);

        Assert.Equal(ProductionState.Producing, building.producer.productionState);
        // The recover listener is there to prove a negative: a first start must not be reported as
        // a recovery.
        Assert.Equal(["preproduction", "ready", "begin"], steps);
        // The arrived carrier is switched off, not replaced, which is why the count of carriers is
        // still one at the end.
        Assert.False(carrier.sceneObject.activeSelf);
        // From the bank, one cycle's ingredients at a time.
        Assert.True(world.game.host.RunUntil(() => building.outputAmount >= 2, 100));
        Assert.Equal(2.0, (double)building.outputAmount);
        // Two cycles took 2 x 1 wood from 10 and 2 x 2 coal from 20. Ingredients fetched ahead for
        // a third cycle would leave 7 and 14.
        Assert.Equal((8.0, 16.0), ((double)world.bank.Get(world.wood), (double)world.bank.Get(world.coal)));
        Assert.Single(world.carriers);
    }

    // The carrier is sent before the readiness is announced; one with nowhere to walk from begins production at
    // once, so its beginning is heard before the readiness.
    [Theory]
    [InlineData(true, new[] { "preproduction", "carrier", "ready", "overproduction False" })]
    [InlineData(false, new[] { "preproduction", "carrier", "begin", "ready", "overproduction False" })]
    public void TheFirstCarrierIsSentBeforeTheReadinessIsAnnounced(bool fromWarehouse, string[] expected)
    {
        using var world = new ProductionWorld();
        if (fromWarehouse) world.Depot(world.Tile(3, 1), readOnly: false);
        var building = world.Place(world.Tile(1, 1), withWorker: false);
        var steps = new List<string>();
        // This listener joins the world's own, which still creates the walker, so the step is
        // recorded without changing the spawn.
        world.Get<Kestrune.Common.SceneObjectSpawnerEvent>("CarrierSpawn").RegisterListener((_, _) => steps.Add("carrier"));
        building.initialEvents.onPreproduction.AddListener(() => steps.Add("preproduction"));
        building.initialEvents.onProductionReady.AddListener(() => steps.Add("ready"));
        building.initialEvents.onProductionBegin.AddListener(() => steps.Add("begin"));
        building.events.onOverproduction.AddListener(full => steps.Add($"overproduction {full}"));

        world.RunFrames(StartFrames);

        // What follows is the producer's own idling.
        Assert.Equal(expected, steps.Take(expected.Length));
        Assert.Single(world.carriers);
    }

    [Fact]
    public void WithoutATargetOrATownHallProductionBeginsAtOnce()
    {
        using var world = new ProductionWorld();
        var building = world.Place(world.Tile(1, 1), withWorker: false);

        world.RunFrames(StartFrames);

        Assert.Null(building.targetTile);
        Assert.Equal(ProductionState.Producing, building.producer!.productionState);
        // A carrier is spawned even with nowhere to come from; it is already switched off once
        // production has begun.
        var carrier = Assert.Single(world.carriers);
        Assert.False(carrier.sceneObject.activeSelf);
        Assert.Empty(world.errors);
    }

    [Fact]
    public void TheTaxIsRaisedOncePerProductionWithTheTierMultipliedRate()
    {
        using var world = new ProductionWorld();
        world.bank.Add(ProductionWorld.Of(world.wood, 100));
        world.bank.Add(ProductionWorld.Of(world.coal, 100));
        world.Depot(world.Tile(2, 1), readOnly: false);
        var building = world.Place(world.Tile(1, 1), withWorker: false);
        var config = building.buildingConfig!;
        // Tier 3 of five levels each: output 1 x 2 x 2 per cycle.
        config.SetLevel(5);
        // Each tier spans five levels, so the level is brought to 5 and then to 10, the last of
        // its tier, before each raise.
        config.IncreaseTier();
        config.SetLevel(10);
        config.IncreaseTier();
        world.RunFrames(StartFrames);
        world.carriers[0].Teleport(building.tile!);

        world.RunFrames(2);
        // At 4 planks a cycle, 8 planks are two cycles, so two tax payments are due.
        Assert.True(world.game.host.RunUntil(() => building.outputAmount >= 8, 100));

        Assert.Equal(3, config.tier.number);
        Assert.Equal(8.0, (double)building.outputAmount);
        // Each payment is the base 5 coins x 2 x 2 for tier 3, raised once per cycle and not once
        // per plank.
        Assert.Equal([20.0, 20.0], world.taxes);
        // The rate shown is the level's, without the tier multiplier.
        Assert.Equal(60.0, building.productionRate);
    }

    [Fact]
    public void RecoveringPutsOneFreeCycleOfEachEnergyIngredientIntoTheStores()
    {
        using var world = new ProductionWorld();
        var building = world.Place(world.Tile(1, 1), withWorker: false);
        var recovered = new List<int>();
        world.RunFrames(StartFrames);
        // Added after the start frames, so the list holds only what the Recover call below
        // announces.
        building.events.onRecover.AddListener(() => recovered.Add(building.tile!.id));

        building.Faint();
        Assert.True(building.isStopped);
        Assert.False(building.isActive);
        Assert.Equal(0.0, building.productionRate);
        building.Recover();

        Assert.Equal(ProductionState.Producing, building.producer!.productionState);
        // Coal is the only energy ingredient and a cycle needs 2 of it, so the stores get 2 coal
        // and no wood.
        Assert.Equal((0.0, 2.0), ((double)building.producer.GetInput(world.wood), (double)building.producer.GetInput(world.coal)));
        // The bank was empty throughout and is not charged, which is what makes the cycle free.
        Assert.Equal(0.0, (double)world.bank.Get(world.coal));
        Assert.Equal([building.tile!.id], recovered);
    }

    [Fact]
    public void WatchingTheBankForAnUpgradeAnnouncesNoShortage()
    {
        using var world = new ProductionWorld();
        var building = world.Place(world.Tile(1, 1), withWorker: false);
        var advice = new List<bool>();
        building.upgradeEvents.onUpgradeAvailable.AddListener(advice.Add);
        world.RunFrames(StartFrames);

        // A level costs 10 coins. The first 5 announce nothing, the second 5 reach the price and
        // give true, and spending 1 leaves 9 and gives false.
        world.bank.Add(ProductionWorld.Of(world.coins, 5));
        world.bank.Add(ProductionWorld.Of(world.coins, 5));
        world.bank.Spend(ProductionWorld.Of(world.coins, 1));

        Assert.Equal([true, false], advice);
        // Checking whether the price can be met must not raise the NotSpent channel, which is
        // meant for a refused payment.
        Assert.Empty(world.notSpent);
    }

    /// <summary>
    /// Both boosters have the same value and differ only in resource. The sawmill makes Plank, so
    /// the Wood one must not count although wood is an ingredient.
    /// </summary>
    static readonly (string, string)[] TileBoosters =
    [
        ("PlankLand.json", """{ "$type": "Velmora.Economy.TileBooster", "$name": "PlankLand", "_boostValue": 3, "_resource": { "$asset": "Plank" } }"""),
        ("WoodLand.json", """{ "$type": "Velmora.Economy.TileBooster", "$name": "WoodLand", "_boostValue": 3, "_resource": { "$asset": "Wood" } }"""),
    ];

    [Theory]
    [InlineData("PlankLand", 3)]
    [InlineData("WoodLand", 1)] // another resource's booster
    [InlineData(null, 1)]
    public void ABoosterOfItsResourceOnTheTileRaisesOnlyThatBuildingsOutput(string? booster, long output)
    {
        using var world = new ProductionWorld(assets: TileBoosters);
        var boosted = world.Tile(1, 1);
        // The bonus is set before Place so that it is on the tile when the building starts; a null
        // name leaves the tile without one.
        if (booster is not null) boosted.SetTileBonus(new TileBonus(MapBonusType.TileBooster, world.Get<TileBooster>(booster)));

        var building = world.Place(boosted, withWorker: false);
        var plain = world.Place(world.Tile(3, 2), withWorker: false);
        world.RunFrames(StartFrames);

        Assert.Equal(output, building.config.GetOutputRateAt(1));
        Assert.Equal(1, plain.config.GetOutputRateAt(1));
        // The shared asset must keep its rate of 1, otherwise a boost on one tile would reach
        // every sawmill that uses it.
        Assert.Equal(1, world.Get<ProductionConfig>("SawmillProduction").GetOutputRateAt(1));
    }
}
