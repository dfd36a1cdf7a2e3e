using Kestrune.Common.Economy;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>The shipped Stone Age wonder, built in the shipped game scene and given development points.</summary>
public sealed class WonderSceneTests
{
    [Fact]
    public void TheStoneCircleIsRaisedWithAnAdvisorAndThenGrowsByDevelopmentPoints()
    {
        using var game = new ShippedGame("Game");
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5, 6000),
            "the starting buildings were not placed");
        game.host.RunFrames(2);
        var assets = game.host.loop.assets;
        var controller = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
        var plan = assets.Get<ConstructionPlan>("StoneCirclePlan");
        var tile = controller.map!.cells.First(cell => cell.isFree && cell.type == plan.tileType && controller.HasWarehouseConnection(cell));

        assets.Get<ConstructionEvent>("ConstructionRequested").Invoke(tile, plan);
        Assert.True(game.host.RunUntil(() => tile.tileObject is ResourceConsumer, 600), "no site went up");
        var site = SceneManager.FindObjectsOfType<ConstructionSite>().Single(s => s.tile == tile);
        Assert.NotNull(site.GetComponent<WonderConstructionStub>());
        Assert.Equal((1, 0), (controller.advisor!.reservedAssistants, controller.architect!.reservedAssistants));
        Assert.True(game.host.RunUntil(() => site.isInConsumerStage, 6000), $"the advisor never arrived ({site.constructionState})");

        var bank = assets.Get<Bank>("Bank");
        while (!site.isReadyToClaim)
        {
            if (site.isInConsumerStage) foreach (var amount in site.cost) site.consumer!.Sink(amount);
            else
            {
                foreach (var amount in site.cost) bank.Add(amount);
                site.PayCraftingStage();
            }
            game.host.RunFrames(1);
        }
        site.ClaimConstruction();
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<WorldWonder>().Any(w => w.tile == tile), 600), "no wonder stands");
        var wonder = SceneManager.FindObjectsOfType<WorldWonder>().Single(w => w.tile == tile);
        game.host.RunFrames(2);

        Assert.Equal((TileState.OCCUPIED, 0), (tile.state, controller.advisor.reservedAssistants));
        Assert.NotSame(assets.Get<WorldWonderConfig>("StoneCircle"), wonder.config);
        Assert.Equal(1, assets.Get<WorldWonderBooster>("StoneCircleHarvest").level);

        // Level 1 costs 100 points, level 2 costs 125: 250 buy two levels and leave 25.
        wonder.AddDevelopmentPoints(currency.OfValue(250, assets.Get<ResourceConfig>("DevelopmentPoints")));

        var record = assets.Get<WondersState>("WondersState").GetState(tile.id);
        Assert.Equal((3, 1, 25L), (record.Level, record.Tier, record.DevelopmentPoints));
        Assert.Equal(3, assets.Get<WorldWonderBooster>("StoneCircleHarvest").level);
        Assert.Same(assets.Get<WondersState>("WondersState"), assets.Get<GameState>("GameState").wondersState);
        Assert.Empty(game.problems);
    }
}
