/*
 * Boots a new game on the Game scene in each test, finds the live controllers in it and drives
 * them through shared assets: events, plans and the bank. Tests that build wait for five
 * production buildings first, then raise ConstructionRequested with a tile and a plan and run
 * frames until the site reaches the state they check. The others run two frames and work on plan
 * levels or bank balances directly. A plan's level is the state that links the tests: a request
 * raises it, a demolition takes it back and the persister mirrors it.
 */
using Kestrune.Common.Economy;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>Construction in the shipped game scene, driven through its channels as the construction screen does.</summary>
public sealed class ConstructionSceneTests
{
    [Fact]
    public void ARequestedPlanPutsUpASiteWhoseArchitectArrivesAndWhoseWorkerStartsTheFirstStage()
    {
        using var game = new ShippedGame("Game");
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5, 6000),
            "the starting buildings were not placed");
        game.host.RunFrames(2);
        var controller = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
        var map = controller.map!;
        // Takes the first cell in map order that is offered the plan, so the test depends on no
        // fixed tile id. The stage count filter keeps to staged plans, since a ConstructionSite is
        // looked up below.
        var (tile, plan) = map.cells
            .Select(cell => (cell, plan: controller.GetAvailablePlans(cell).FirstOrDefault(p => p.stages > 0 && p.name == "WoodcutterPlan")))
            .First(pair => pair.plan is not null);
        // Read before the request, because starting the construction already raises the level: a
        // plan at 0 must be at 1 while its site is still under way.
        int level = plan!.level;

        game.host.loop.assets.Get<ConstructionEvent>("ConstructionRequested").Invoke(tile, plan);
        // The tile's object becomes a ResourceConsumer when the staged site is up, so the search
        // for the site on the next line has something to find.
        Assert.True(game.host.RunUntil(() => tile.tileObject is ResourceConsumer, 600), "no site went up");
        var site = SceneManager.FindObjectsOfType<ConstructionSite>().Single(s => s.tile == tile);

        Assert.Equal((TileState.CONSTRUCTION, level + 1), (tile.state, plan.level));
        // The architect is reserved as soon as the site stands, before the walk there ends; the
        // wait below covers the arrival.
        Assert.Equal(1, controller.architect!.reservedAssistants);
        Assert.True(game.host.RunUntil(() => site.isInConsumerStage, 6000), $"the architect never arrived ({site.constructionState})");
        Assert.Empty(game.problems);
    }

    // A region's first building is the outpost: a simple construction (no path to a warehouse needed), never
    // demolished, whose level is saved with the other plans.
    [Fact]
    public void TheOutpostIsASimpleConstructionThatStaysAndWhoseLevelIsSaved()
    {
        using var game = new ShippedGame("Game");
        game.host.RunFrames(2);
        var controller = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
        var outpost = controller.outpostPlan!;
        var persister = Assert.Single(SceneManager.FindObjectsOfType<ConstructionPlanPersister>());
        // Moves the level off its loaded value, so the last comparison shows that the persister's
        // state followed a change made at run time, with no save asked for here.
        outpost.SetLevel(outpost.level + 1);

        Assert.Same(outpost, controller.GetConstructionPlan(outpost.building!.name));
        Assert.NotNull(outpost.constructionTemplate!.GetComponent<SimpleConstruction>());
        Assert.Equal((BuildingType.Warehouse, false), (outpost.building.type, outpost.demolishableKind));
        Assert.Equal(outpost.level, persister.state!.GetState(outpost).Level);
        Assert.Empty(game.problems);
    }

    // A plan the persister doesn't list would lose its level at every restart.
    [Fact]
    public void EveryShippedPlansLevelIsSaved()
    {
        using var game = new ShippedGame("Game");
        game.host.RunFrames(2);
        var persister = Assert.Single(SceneManager.FindObjectsOfType<ConstructionPlanPersister>());
        var plans = game.host.loop.assets.FindAll<ConstructionPlan>();

        // Every plan is raised before any is checked, so each saved level must match a value set
        // in this test and not merely the one it started with.
        foreach (var plan in plans) plan.SetLevel(plan.level + 1);

        // Assert.All passes on an empty collection, so without this line a lookup that found no
        // plans would count as success.
        Assert.NotEmpty(plans);
        Assert.All(plans, plan => Assert.Equal(plan.level, persister.state!.GetState(plan).Level));
    }

    // Screens ask on every bank change, so a shortage is no failed purchase and announces nothing.
    [Fact]
    public void APlanMayBeginOnceTheBankCoversItsPriceAndAskingAnnouncesNothing()
    {
        using var game = new ShippedGame("Game");
        game.host.RunFrames(2);
        var controller = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
        var bank = game.host.loop.assets.Get<Bank>("Bank");
        var notSpent = new List<currency>();
        // Registered before the first question, so the list would catch an announcement from
        // either the refused or the granted one.
        game.host.loop.assets.Get<CurrencyEvent>("CurrencyNotSpent").RegisterListener(notSpent.Add);
        var price = controller.outpostPlan!.upfrontPrice;
        // Leaves the bank exactly one short of the price, whatever it started with: at a price of
        // 10 and a balance of 4 it adds 5, giving 9. A balance above 9 makes the added amount
        // negative. The single unit added later then lands on the price itself, which must be
        // enough.
        bank.Add(currency.OfValue((double)price - (double)bank.Get(price.type!) - 1, price.type));

        Assert.False(controller.CanBeginConstruction(controller.outpostPlan, bank));
        bank.Add(currency.OfValue(1, price.type));
        Assert.True(controller.CanBeginConstruction(controller.outpostPlan, bank));
        Assert.Empty(notSpent);
    }

    // The demolition screen demolishes the building, then raises the demolition channel with the tile.
    [Fact]
    public void TheDemolitionChannelFreesASiteUnderWayAndSendsItsArchitectHome()
    {
        using var game = new ShippedGame("Game");
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5, 6000),
            "the starting buildings were not placed");
        game.host.RunFrames(2);
        var controller = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
        var (tile, plan) = controller.map!.cells
            .Select(cell => (cell, plan: controller.GetAvailablePlans(cell).FirstOrDefault(p => p.name == "WoodcutterPlan")))
            .First(pair => pair.plan is not null);
        int level = plan!.level;
        game.host.loop.assets.Get<ConstructionEvent>("ConstructionRequested").Invoke(tile, plan);
        Assert.True(game.host.RunUntil(() => tile.tileObject is ResourceConsumer, 600), "no site went up");
        var site = SceneManager.FindObjectsOfType<ConstructionSite>().Single(s => s.tile == tile);
        // Waits until the architect has arrived and the first stage runs, so the demolition
        // interrupts work in progress and the zero reservations below mean a release.
        Assert.True(game.host.RunUntil(() => site.isInConsumerStage, 6000), $"the architect never arrived ({site.constructionState})");

        site.Demolish();
        game.host.loop.assets.Get<TileEvent>("BuildingDemolished").Invoke(tile);
        game.host.RunFrames(2);

        // The level is compared with the one read before the request: 0 goes to 1 when the site
        // starts and must be 0 again once it is demolished.
        Assert.Equal((TileState.FREE, level, 0), (tile.state, plan.level, controller.architect!.reservedAssistants));
        Assert.NotNull(controller.advisor);
        Assert.Empty(game.problems);
    }
}
