/*
 * Takes a wonder through its life in a headless run of the shipped game. One test orders it
 * through the construction event, feeds the site until it can be claimed and then buys levels; the
 * other places it directly, levels it across a tier, saves and boots a second game from a copy of
 * the data folder. Objects are looked up through the static SceneManager, so the first game is
 * disposed before the second starts. Each lookup follows a RunUntil that waits for the object to
 * exist, since placing, building and saving take frames.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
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
        // The scene fills over several frames, so the test waits up to 6000 of them for five
        // production buildings before it looks for a tile with a warehouse connection.
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5, 6000),
            "the starting buildings were not placed");
        game.host.RunFrames(2);
        var assets = game.host.loop.assets;
        var controller = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
        var plan = assets.Get<ConstructionPlan>("StoneCirclePlan");
        // A usable tile is free, has the terrain the plan asks for and is connected to a
        // warehouse; First throws if the map has none.
        var tile = controller.map!.cells.First(cell => cell.isFree && cell.type == plan.tileType && controller.HasWarehouseConnection(cell));

        // The request goes through the shared event asset, so the test also covers the link from
        // that event to the construction controller.
        assets.Get<ConstructionEvent>("ConstructionRequested").Invoke(tile, plan);
        Assert.True(game.host.RunUntil(() => tile.tileObject is ResourceConsumer, 600), "no site went up");
        var site = SceneManager.FindObjectsOfType<ConstructionSite>().Single(s => s.tile == tile);
        Assert.NotNull(site.GetComponent<WonderConstructionStub>());
        // The site takes one assistant from the advisor and none from the architect. The advisor's
        // count must be back at 0 once the wonder stands.
        Assert.Equal((1, 0), (controller.advisor!.reservedAssistants, controller.architect!.reservedAssistants));
        Assert.True(game.host.RunUntil(() => site.isInConsumerStage, 6000), $"the advisor never arrived ({site.constructionState})");

        var bank = assets.Get<Bank>("Bank");
        // Stages alternate between two ways of paying. A consumer stage takes its goods directly
        // in the site's consumer, while a crafting stage is paid from the bank, which is therefore
        // topped up with exactly the cost first. The cost is read anew on each pass because it
        // belongs to the current stage, and the frame after each payment lets the site move on.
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
        // Claiming ends the site; the wonder then appears on the same tile some frames later,
        // which is why it is waited for and found by tile.
        site.ClaimConstruction();
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<WorldWonder>().Any(w => w.tile == tile), 600), "no wonder stands");
        var wonder = SceneManager.FindObjectsOfType<WorldWonder>().Single(w => w.tile == tile);
        game.host.RunFrames(2);

        Assert.Equal((TileState.OCCUPIED, 0), (tile.state, controller.advisor.reservedAssistants));
        // The wonder levels its own config instance, so the points spent here do not change the
        // shared asset.
        Assert.NotSame(assets.Get<WorldWonderConfig>("StoneCircle"), wonder.config);
        Assert.Equal(1, assets.Get<WorldWonderBooster>("StoneCircleHarvest").level);

        // Level 1 costs 100 points, level 2 costs 125: 250 buy two levels and leave 25.
        wonder.AddDevelopmentPoints(currency.OfValue(250, assets.Get<ResourceConfig>("DevelopmentPoints")));

        // The saved record is keyed by tile id and follows the wonder: level 1 plus two bought
        // levels is 3, the tier is still 1, and 250 - 100 - 125 leaves 25 points.
        var record = assets.Get<WondersState>("WondersState").GetState(tile.id);
        Assert.Equal((3, 1, 25L), (record.Level, record.Tier, record.DevelopmentPoints));
        Assert.Equal(3, assets.Get<WorldWonderBooster>("StoneCircleHarvest").level);
        // The game state must refer to this same object, or the levels recorded here would not be
        // part of what it holds.
        Assert.Same(assets.Get<WondersState>("WondersState"), assets.Get<GameState>("GameState").wondersState);
        Assert.Empty(game.problems);
    }

    // Raised to tier 2, level 13 with 7 points over, saved as the player's game and booted again: level, tier,
    // points and both boosters come back.
    [Fact]
    public void AWonderComesBackFromTheSaveFileWithItsLevelTierPointsAndBoosters()
    {
        // A folder of its own with a random name lets the save outlive the first game and keeps
        // parallel runs apart.
        string copy = Path.Combine(Path.GetTempPath(), "velmora-wonder-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            int tileId;
            using (var game = Started())
            {
                var tile = FreeTile("StoneCircle");
                tileId = tile.id;
                // Unlocking the tile as an occupied wonder skips the construction stages, which
                // the other test covers.
                Assert.Single(SceneManager.FindObjectsOfType<TerritoryController>())
                    .UnlockTile(tile, TileState.OCCUPIED, BuildingType.Wonder, "StoneCircle");
                var wonder = WonderOn(game, tile);
                // Paying for levels 1 to 9 brings the wonder from level 1 to 10. There the tier
                // can be raised, and the costs of levels 10 to 12 then bring it to 13, with the
                // extra 7 left over as points.
                wonder.AddDevelopmentPoints(Points(wonder.config, 1, 9));
                Assert.True(wonder.config.IncreaseTier());
                wonder.AddDevelopmentPoints(Points(wonder.config, 10, 12) + 7);
                Assert.Equal((13, 2, 7d), (wonder.config.level, wonder.config.tier.number, (double)wonder.config.developmentPoints));

                var controller = Assert.Single(SceneManager.FindObjectsOfType<SerializerController>());
                // Saving opens only some time after the start, so the test waits for it before
                // asking for a save.
                Assert.True(game.host.RunUntil(() => controller.isSaveEnabled, 600), "saving never opened");
                controller.SaveState();
                // SaveState only begins the save. The folder is copied once nothing is pending,
                // because an earlier copy could hold an incomplete file, and while the game that
                // owns it is still running.
                Assert.True(game.host.RunUntil(() => !controller.serializer.isSavePending, 6000), "the save never finished");
                CopyFolder(game.dataFolder, copy);
            }

            using var restored = Started(copy);
            var assets = restored.host.loop.assets;
            // The second boot builds new tile objects, so the tile is found again by the id noted
            // before the save.
            var back = WonderOn(restored, Assert.Single(SceneManager.FindObjectsOfType<MapView>()).map!.cells.Single(c => c.id == tileId));
            Assert.Equal((13, 2, 7d), (back.config.level, back.config.tier.number, (double)back.config.developmentPoints));
            // The first booster stands at the wonder's level, 13. The second stands at 3, which
            // equals the levels bought since the tier was raised at level 10.
            Assert.Equal((13, 3), (assets.Get<WorldWonderBooster>("StoneCircleHarvest").level, assets.Get<WorldWonderBooster>("StoneCircleMasons").level));
            // A test machine has no remote values to fetch; nothing else may be reported.
            Assert.All(restored.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>Booted as the game boots (through the loading scene), from a copy of a data folder when given one.</summary>
    static ShippedGame Started(string? savedFolder = null)
    {
        // The callback receives the new game's data folder and fills it from the saved one, so the
        // boot finds the save there. Without a saved folder the game starts fresh.
        var game = new ShippedGame("LoadingScene", savedFolder is null ? null : folder => CopyFolder(savedFolder, folder));
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5, 6000),
            "the starting buildings were not placed");
        game.host.RunFrames(2);
        return game;
    }

    /// <summary>
    /// Picks by the same rule as the construction test, but from the plan's name, and needs a
    /// started game whose map is built.
    /// </summary>
    static TileData FreeTile(string plan)
    {
        var controller = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
        var tileType = controller.GetConstructionPlan(plan)!.tileType;
        return controller.map!.cells.First(cell => cell.isFree && cell.type == tileType && controller.HasWarehouseConnection(cell));
    }

    /// <summary>The wonder standing on the tile, once its persister has started.</summary>
    static WorldWonder WonderOn(ShippedGame game, TileData tile)
    {
        // The condition assigns the local as it searches, so the wonder that ended the wait is the
        // one returned. Two more frames let its persister start.
        WorldWonder? wonder = null;
        Assert.True(game.host.RunUntil(() => (wonder = SceneManager.FindObjectsOfType<WorldWonder>().FirstOrDefault(w => w.tile == tile)) is not null, 600),
            "no wonder stands");
        game.host.RunFrames(2);
        return wonder!;
    }

    /// <summary>What the levels from <paramref name="first"/> to <paramref name="last"/> cost together.</summary>
    static currency Points(WorldWonderConfig config, int first, int last)
    {
        // Starts from zero of the cost's own currency type so that the sums are of one kind. Both
        // ends are included: first 1 and last 2 give 100 + 125 = 225 for the Stone Circle.
        var sum = currency.OfValue(0, config.levelCost.type);
        for (int level = first; level <= last; level++) sum += config.GetLevelCost(level)![0];
        return sum;
    }

    /// <summary>
    /// Rebuilds the tree from its files alone, so empty folders are left out, and a file already in
    /// the target is replaced.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps each file in its subfolder, which must exist
            // before File.Copy.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
