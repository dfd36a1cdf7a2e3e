using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>
/// Whole constructions in the shipped game, from a fresh start with the starting bank, played as the construction
/// screen plays them: the upfront price paid and the request raised, each crafting stage paid once the bank covers
/// it, the ready site tapped.
/// </summary>
public sealed class ConstructionRunSceneTests
{
    const int FramesPerMinute = 60 * 60;

    // The shipped balance: the three-stage sawmill (wood, coins, stone) stands within two minutes of a fresh start.
    // The first one costs 1 of each; the second, built right after it, pays the stages in full.
    [Fact]
    public void TheThreeStageSawmillIsBuiltWithinTwoMinutesOfAFreshStart()
    {
        using var game = new ShippedGame("Game");
        var plan = game.host.loop.assets.Get<ConstructionPlan>("SawmillPlan");
        Assert.Equal(3, plan.stages);

        // While a resource stage runs, the city's balance holds the site's demand for it.
        var demanded = new List<double>();
        GlobalBalanceMonitor? monitor = null;
        void Watch(ConstructionSite site)
        {
            monitor ??= Assert.Single(SceneManager.FindObjectsOfType<GlobalBalanceMonitor>());
            if (site.isInConsumerStage && site.cost[0].type is { } type && monitor.GetSupply(type, site.tile!.id) is { } entry && entry != 0)
                demanded.Add(entry);
        }

        var (first, frames) = Build(game, plan, 2 * FramesPerMinute, Watch);
        var (second, _) = Build(game, plan, 2 * FramesPerMinute - frames, Watch);

        Assert.Equal(["Sawmill", "Sawmill"], new[] { first, second }.Select(tile => ProductionBuildingOn(tile).buildingConfig!.name));
        Assert.Equal(2, plan.level);
        Assert.NotEmpty(demanded);
        Assert.All(demanded, entry => Assert.True(entry < 0));
        Assert.Empty(game.problems);
    }

    // The Farm is a Bronze Age building that Agriculture opens: once both, it is built like any other.
    [Fact]
    public void AFarmIsBuiltByConstructionOnceTheBronzeAgeIsEnteredAndAgricultureDiscovered()
    {
        using var game = new ShippedGame("Game");
        var eras = WaitForStartingBuildings(game).erasController!;
        // The Stone Age may be left once its chapters are full: claims until they are.
        while (eras.current is { isComplete: false }) eras.OnMilestoneQuestClaimed(null);
        eras.EndCurrentEra();
        var agriculture = game.host.loop.assets.Get<Discovery>("Agriculture");
        agriculture.Discover();
        var farm = game.host.loop.assets.Get<BuildingConfig>("Farm");
        Assert.Equal((Era.BronzeAge, true), (eras.current!.era, farm.IsDiscovered()));

        var (tile, _) = Build(game, farm.constructionPlan!, 10 * FramesPerMinute);

        var built = ProductionBuildingOn(tile);
        Assert.Equal(farm.name, built.buildingConfig!.name);
        Assert.Equal((TileState.OCCUPIED, BuildingType.Farm), (tile.state, tile.buildingType));
        Assert.Empty(game.problems);
    }

    static ConstructionController WaitForStartingBuildings(ShippedGame game)
    {
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5, 6000),
            "the starting buildings were not placed");
        return Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
    }

    /// <summary>
    /// Builds the plan on the offered tile nearest the town hall, as a player would, and runs the game until the
    /// building stands; fails once <paramref name="maxFrames"/> frames have passed. Gives the tile and the frames run;
    /// <paramref name="watch"/> sees the site after every frame.
    /// </summary>
    internal static (TileData tile, int frames) Build(ShippedGame game, ConstructionPlan plan, int maxFrames, Action<ConstructionSite>? watch = null)
    {
        int frames = 0;
        bool Step()
        {
            game.host.RunFrame();
            return ++frames <= maxFrames;
        }
        while (SceneManager.FindObjectsOfType<ProductionBuilding>().Length < 5) Assert.True(Step(), "the starting buildings were not placed");
        var controller = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
        var map = controller.map!;
        var home = map.cells.First(cell => cell.isOccupied && cell.buildingType == BuildingType.Warehouse);
        var tile = map.cells.Where(cell => controller.GetAvailablePlans(cell).Contains(plan)).MinBy(cell => cell.DistanceTo(home))
            ?? throw new InvalidOperationException($"no tile is offered {plan.name}");
        var bank = game.host.loop.assets.Get<Bank>("Bank");
        Assert.True(controller.CanBeginConstruction(plan, bank), $"the starting bank cannot pay {plan.name}'s {(double)plan.upfrontPrice}");
        Assert.True(bank.Spend(plan.upfrontPrice));
        game.host.loop.assets.Get<ConstructionEvent>("ConstructionRequested").Invoke(tile, plan);

        ConstructionSite? site = null;
        while (!(tile.isOccupied && tile.buildingName == plan.building!.name))
        {
            Assert.True(Step(), $"{plan.name} did not stand within {maxFrames / 60.0:0.#} s: {Describe(tile, bank)}");
            // Looked up once it stands: a search of the whole scene every frame would slow the run down.
            if (!site.IsAlive()) site = tile.state == TileState.CONSTRUCTION && tile.tileObject is not null
                ? SceneManager.FindObjectsOfType<ConstructionSite>().FirstOrDefault(s => s.tile == tile) : null;
            if (site is null) continue;
            watch?.Invoke(site);
            if (site.canPayCraftingStage) site.PayCraftingStage();
            else if (site.isReadyToClaim) site.OnTileSelected();
        }
        // The territory puts up the building on the claim; it starts on its own frames.
        for (int i = 0; i < 3; i++) Step();
        return (tile, frames);
    }

    static string Describe(TileData tile, Bank bank)
    {
        var site = SceneManager.FindObjectsOfType<ConstructionSite>().FirstOrDefault(s => s.tile == tile);
        var stock = string.Join(", ", bank.Get().Select(d => $"{(double)d} {d.type?.name}"));
        return site is null
            ? $"tile {tile.id} is {tile.state}; bank {stock}"
            : $"site {site.constructionState} stage {site.consumptionStage} cost {string.Join(", ", site.cost.Select(c => $"{(double)c} {c.type?.name}"))}; bank {stock}";
    }

    static ProductionBuilding ProductionBuildingOn(TileData tile) =>
        SceneManager.FindObjectsOfType<ProductionBuilding>().Single(building => building.tile == tile);
}
