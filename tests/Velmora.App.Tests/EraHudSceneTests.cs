using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Kestrune.Common.Quests;
using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.UI;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>
/// The eras in the shipped game scene: the milestone quests and game start, the discovery badge and research, the
/// HUD's top menu with its wonder bar, and the second era's tiles.
/// </summary>
public sealed class EraHudSceneTests
{
    const string StoneAgeText = "<style=Warning>Stone Age</style> <style=Normal>(Ongoing)</style>";
    const string BronzeAgeText = "<style=Warning>Bronze Age</style> <style=Normal>(Ongoing)</style>";

    /// <summary>The game scene with its starting buildings standing; game start is the caller's to raise.</summary>
    static ShippedGame GameScene()
    {
        var game = new ShippedGame("Game");
        try
        {
            Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5
                && SceneManager.FindObjectsOfType<HouseBuilding>().Length == 1, 6000), "the starting buildings were not placed");
            game.host.RunFrames(2);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>The whole start-up on <paramref name="dataFolder"/>, up to the first frame after game start.</summary>
    static ShippedGame Launched(string dataFolder)
    {
        var game = new ShippedGame("LoadingScene", dataFolder: dataFolder);
        try
        {
            bool started = false;
            Asset<Event>(game, "InitializationComplete").RegisterListener(() => started = true);
            Assert.True(game.host.RunUntil(() => started, 6000), string.Join("\n", game.problems));
            game.host.RunFrames(2);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    static T Asset<T>(ShippedGame game, string name) where T : Platform.Assets.DataAsset => game.host.loop.assets.Get<T>(name);

    static ErasController Eras => Assert.Single(SceneManager.FindObjectsOfType<ErasController>());

    static MilestoneQuestController Milestones => Assert.Single(SceneManager.FindObjectsOfType<MilestoneQuestController>());

    static TopMenuController TopMenu => Assert.Single(SceneManager.FindObjectsOfType<TopMenuController>());

    static string Text(string child) => TopMenu.sceneObject.Find(child)!.GetComponent<Platform.UI.TextLabel>()!.text;

    static void SetBalance(ShippedGame game, string resource, double value)
    {
        var bank = Asset<Bank>(game, "Bank");
        var type = Asset<ResourceConfig>(game, resource);
        var have = bank.Get(type);
        if (have > 0) Assert.True(bank.Spend(have));
        if (value > 0) bank.Add(currency.OfValue(value, type));
    }

    /// <summary>Claims milestone quests until every Stone Age chapter is full, then holds the population target.</summary>
    static void CompleteTheStoneAge(ShippedGame game)
    {
        var stone = Eras.current!;
        while (!stone.isComplete)
        {
            // Each claim counts once while others stay live; once the era's quests run out, a claim fills the chapter.
            if (Milestones.activeQuestCount == 0) Milestones.Add(new Quest("Next milestone"));
            Milestones.Claim(Milestones.quests[0]);
        }
        SetBalance(game, "Population", (double)stone.populationTarget);
        Assert.True(Eras.IsNextEraAvailable());
    }

    // A launch is not a claim: while the Stone Age's milestone quests are live, game start fills no chapter, so a
    // second launch on the first one's save still stands where the player left it.
    [Fact]
    public void GameStartFillsNoChapterWhileAMilestoneQuestIsLiveOnEveryLaunch()
    {
        using var folder = new TempFolder();
        for (int launch = 1; launch <= 2; launch++)
        {
            using var game = Launched(folder.path);
            var stone = Eras.current!;
            Assert.Equal(("StoneAge", 0, 0, 3), (stone.name, stone.chapterIndex, stone.chapter!.counter, Milestones.activeQuestCount));

            var controller = Assert.Single(SceneManager.FindObjectsOfType<SerializerController>());
            controller.SaveState();
            Assert.True(game.host.RunUntil(() => !controller.serializer.isSavePending, 6000), "the save never finished");
        }
    }

    // Claiming the last live quest fills the chapter through the scene's binding.
    [Fact]
    public void ClaimingTheLastLiveMilestoneQuestFillsTheChapter()
    {
        using var game = GameScene();
        var stone = Eras.current!;
        Milestones.RemoveQuests(Milestones.currentFactoryIndex);
        Milestones.Add(new Quest("last"));

        Milestones.Claim(Milestones.quests[0]);

        Assert.Equal((1, 3, "StoneAgeSettlers", 0), (stone.chapterIndex, stone.chapters[0].counter, stone.chapter!.name, stone.chapter.counter));
        Assert.Equal(1, Asset<BadgeEvent>(game, "EraChapterRewards").value);
    }

    public static TheoryData<bool, double, int> BadgeCases => new()
    {
        { false, 300, 1 },  // Forestry can be researched; Masonry waits for it
        { false, 40, 0 },   // Forestry costs 50
        { true, 300, 2 },   // Forestry's second level (100) and Masonry (80)
        { true, 90, 1 },    // Masonry only
    };

    [Theory]
    [MemberData(nameof(BadgeCases))]
    public void TheDiscoveryBadgeCountsTheDiscoveriesTheBankCanPay(bool forestryKnown, double coins, int expected)
    {
        using var game = GameScene();
        if (forestryKnown) Asset<Discovery>(game, "Forestry").Discover();
        Asset<Event>(game, "InitializationComplete").Invoke();

        SetBalance(game, "Coins", coins);
        game.host.RunFrames(2);

        Assert.Equal(expected, Asset<BadgeEvent>(game, "DiscoveryAvailable").value);
    }

    // The research runs on the shipped speed-up price (2 Coins a level, at least level 10) and the badge stays at 0
    // meanwhile; its end, as a first level or a later one, frees the research slot and counts again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResearchRunsWithTheShippedSpeedUpPriceAndItsEndFreesTheSlot(bool upgrade)
    {
        using var game = GameScene();
        var forestry = Asset<Discovery>(game, "Forestry");
        if (upgrade) forestry.Discover();
        Asset<Event>(game, "InitializationComplete").Invoke();
        var badge = Asset<BadgeEvent>(game, "DiscoveryAvailable");
        var eras = Eras;

        Assert.True(eras.CanResearch(forestry));
        eras.Research(forestry);
        Assert.True(eras.isDiscoveryInResearch);
        Assert.Equal(0, badge.value);
        var price = eras.GetSpeedUpPrice(forestry);
        Assert.Equal((20d, "Coins"), ((double)price, price.type!.name));

        forestry.FinishResearch();
        game.host.RunFrames(2);

        Assert.Equal((upgrade ? 2 : 1, false), (forestry.level, eras.isDiscoveryInResearch));
        Assert.Null(eras.researchingDiscovery);
        Assert.True(badge.value > 0);
        Assert.Empty(game.problems);
    }

    [Fact]
    public void TheTopMenuShowsTheEraAndFollowsItIntoTheNext()
    {
        using var game = GameScene();
        Assert.Equal(("<style=Warning>I</style>", StoneAgeText), (Text("Symbol"), Text("Era")));

        CompleteTheStoneAge(game);
        Eras.EndCurrentEra();

        Assert.Equal(("<style=Warning>II</style>", BronzeAgeText), (Text("Symbol"), Text("Era")));
    }

    // Entering the Bronze Age replaces the views of the buildings with a Bronze Age tile (house, warehouse) by that
    // template with its own models; every other view stays the very object it was.
    [Fact]
    public void EnteringTheNextEraReplacesTilesWithANewEraTemplateAndKeepsTheOthers()
    {
        using var game = GameScene();
        var mapView = Assert.Single(SceneManager.FindObjectsOfType<MapView>());
        var built = mapView.map!.cells.Where(cell => cell.isOccupied).ToList();
        var before = built.ToDictionary(cell => cell, cell => mapView.GetTile(cell));
        Assert.Contains(built, cell => cell.buildingName == "House");
        Assert.Contains(built, cell => cell.buildingName == "Warehouse");

        CompleteTheStoneAge(game);
        Eras.EndCurrentEra();
        game.host.RunFrames(3);

        var replaced = new Dictionary<string, string>
        {
            ["House"] = "HouseTileBronzeAge BronzeDwelling_1",
            ["Warehouse"] = "WarehouseTileBronzeAge BronzeWarehouseHall_1",
        };
        foreach (var cell in built)
        {
            var view = mapView.GetTile(cell);
            if (replaced.TryGetValue(cell.buildingName!, out var expected))
            {
                Assert.False(before[cell].IsAlive(), $"the old {cell.buildingName} view is still there");
                var content = Assert.Single(view.sceneObject.Find("Content")!.children, child => !child.isDestroyed);
                Assert.Equal(expected, $"{view.name} {content.name}".Replace("(Clone)", "", StringComparison.Ordinal));
            }
            else Assert.Same(before[cell], view);
        }
        Assert.Equal(Era.BronzeAge, Eras.current!.era);
        Assert.Empty(game.problems);
    }

    // Saved in the Bronze Age and launched again: the house and the warehouse come back in their Bronze Age tiles and
    // models, every other building in its Stone Age model (none is left without one), and the menu names the era.
    [Fact]
    public void ALaunchInTheSecondEraDrawsItsTilesAndEveryBuildingAModel()
    {
        using var folder = new TempFolder();
        using (var first = Launched(folder.path))
        {
            CompleteTheStoneAge(first);
            Eras.EndCurrentEra();
            var controller = Assert.Single(SceneManager.FindObjectsOfType<SerializerController>());
            controller.SaveState();
            Assert.True(first.host.RunUntil(() => !controller.serializer.isSavePending, 6000), "the save never finished");
        }

        using var game = Launched(folder.path);
        var mapView = Assert.Single(SceneManager.FindObjectsOfType<MapView>());
        var seen = mapView.map!.cells.Where(cell => cell.isOccupied).Select(cell =>
        {
            var view = mapView.GetTile(cell);
            var content = view.sceneObject.Find("Content")!.children.SingleOrDefault(child => !child.isDestroyed);
            return $"{cell.buildingName} {view.name} {content?.name}".Replace("(Clone)", "", StringComparison.Ordinal);
        }).ToList();

        Assert.Contains("House HouseTileBronzeAge BronzeDwelling_1", seen);
        Assert.Contains("Warehouse WarehouseTileBronzeAge BronzeWarehouseHall_1", seen);
        Assert.Contains("Sawmill SawmillTile SawmillHall_1", seen);
        Assert.All(seen, line => Assert.False(line.EndsWith(' '), $"no model: {line}"));
        Assert.Equal(("Bronze Age", BronzeAgeText), (Eras.current!.eraName, Text("Era")));
    }

    // Construction channels carry every site; only a wonder's move the bar, and a progress report with the bar
    // hidden (a wonder site restored from the save file) brings it up.
    [Fact]
    public void TheWonderBarShowsRefreshesAndHidesOnTheWonderConstructionChannels()
    {
        using var game = GameScene();
        var started = Asset<ConstructionEvent>(game, "ConstructionStarted");
        var progress = Asset<ConstructionProgressEvent>(game, "ConstructionProgress");
        var finished = Asset<ConstructionEvent>(game, "ConstructionFinished");
        var wonder = Asset<ConstructionPlan>(game, "StoneCirclePlan");
        var woodcutter = Asset<ConstructionPlan>(game, "WoodcutterPlan");
        var tile = Assert.Single(SceneManager.FindObjectsOfType<MapView>()).map!.cells.First(cell => cell.isFree);
        var bar = TopMenu.sceneObject.Find("WonderBar")!.GetComponent<TextProgressBar>()!;
        string Seen() => $"{TopMenu.isWonderProgressShown} {bar.normalizedValue:0.###} {bar.icon!.sprite?.name ?? "-"}";
        var icon = wonder.building!.icon?.name ?? "-";

        Assert.Equal("False 0 -", Seen());
        started.Invoke(tile, woodcutter);
        Assert.Equal("False 0 -", Seen());
        started.Invoke(tile, wonder);
        Assert.Equal($"True 0 {icon}", Seen());
        progress.Invoke(0.5f, wonder);
        Assert.Equal($"True 0.525 {icon}", Seen()); // from the 5% minimum fill
        progress.Invoke(0.9f, woodcutter);
        finished.Invoke(tile, woodcutter);
        Assert.Equal($"True 0.525 {icon}", Seen());
        finished.Invoke(tile, wonder);
        Assert.Equal("False 0 -", Seen());

        progress.Invoke(0.2f, wonder);
        Assert.Equal($"True 0.24 {icon}", Seen());
    }
}
