using Kestrune.Common.Economy;
using Kestrune.Common.Quests;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>
/// The shipped quests played end to end: deeds reported by the construction sites and the bank complete them, a
/// claim pays and refills, and the milestones follow the era.
/// </summary>
public sealed class QuestSceneTests : IDisposable
{
    // The headless run's length: one minute of frames from boot.
    const int HeadlessFrames = 3600;

    readonly TempFolder _folder = new();
    readonly ManualWallClock _clock = new();

    // The economy's clock is shared by every game in the process: never leave it held.
    public void Dispose()
    {
        Engine.timeScale = 1f;
        _folder.Dispose();
    }

    [Fact]
    public void ASimpleConstructionClaimedOnTheClockCompletesTheBuildQuestsWhichAreClaimedPaidAndRefilled()
    {
        var play = ShippedQuests.Launch(_folder.path, _clock, standStill: false);
        using var game = play.game;
        var plan = play.Asset<ConstructionPlan>("HousePlan");
        var construction = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
        var tile = construction.map!.cells.First(cell => construction.GetAvailablePlans(cell).Contains(plan));
        Assert.True(play.bank.Spend(plan.upfrontPrice));
        play.Asset<ConstructionEvent>("ConstructionRequested").Invoke(tile, plan);
        SimpleConstruction? site = null;
        Assert.True(game.host.RunUntil(() => (site = SceneManager.FindObjectsOfType<SimpleConstruction>().FirstOrDefault(s => s.tile == tile))
            is { constructionState: SimpleConstruction.ConstructionState.Pending }, 600), "no house site went up");
        Assert.False(ShippedQuests.Live(play.milestones, "StoneAgeBuildHouse").isComplete);

        _clock.Advance(SimpleConstruction.BuildSeconds);
        Assert.True(game.host.RunUntil(() => site!.isReadyToClaim, 10), $"the house site is {site!.constructionState}");
        site.OnTileSelected();
        Assert.True(game.host.RunUntil(() => tile.isOccupied && tile.buildingName == "House", 120), $"the claimed house never stood ({tile.state})");

        ClaimPaysAndRefills(play, play.milestones, "StoneAgeBuildHouse", "StoneAgeEarnFish");
        ClaimPaysAndRefills(play, play.daily, "DailyBuildHouse", "DailyEarnWater");
        Assert.Equal(1, play.eras.current!.chapter!.counter);
        Assert.All(game.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));
    }

    // As the headless run plays: from a fresh boot, the first minute's deliveries complete an earn quest of each
    // controller, and both are claimed, paid and refilled.
    [Fact]
    public void WithinTheHeadlessRunsFramesDeliveriesCompleteEarnQuestsWhichAreClaimedPaidAndRefilled()
    {
        using var game = new ShippedGame("LoadingScene", dataFolder: _folder.path, wallClock: _clock);
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<QuestController>().Length == 2, HeadlessFrames), "the quest controllers never started");
        var milestones = Assert.Single(SceneManager.FindObjectsOfType<MilestoneQuestController>());
        var daily = Assert.Single(SceneManager.FindObjectsOfType<QuestController>(), c => c is not MilestoneQuestController);
        var wood = ShippedQuests.Live(milestones, "StoneAgeEarnWood");
        var dailyWood = ShippedQuests.Live(daily, "DailyEarnWood");

        Assert.True(game.host.RunUntil(() => wood.isComplete && dailyWood.isComplete, HeadlessFrames - (int)game.host.framesRun),
            $"after {game.host.framesRun} frames: {wood.progressDisplay} and {dailyWood.progressDisplay} wood");

        var play = ShippedQuests.Attach(game);
        ClaimPaysAndRefills(play, milestones, "StoneAgeEarnWood", "StoneAgeEarnFish");
        ClaimPaysAndRefills(play, daily, "DailyEarnWood", "DailyEarnWater");
    }

    // A quest's go-to selects the tile that shows it: an earn quest the first building making its resource, a build
    // quest a free tile of its plan's terrain.
    [Theory]
    [InlineData("StoneAgeEarnWood", "OCCUPIED Woodcutter")]
    [InlineData("StoneAgeBuildHouse", "FREE")]
    public void AShippedQuestsGoToSelectsTheTileThatShowsIt(string definition, string expected)
    {
        var play = ShippedQuests.Launch(_folder.path, _clock);
        using var game = play.game;
        var quest = ShippedQuests.Live(play.milestones, definition);
        var mapView = Assert.Single(SceneManager.FindObjectsOfType<MapView>());

        Assert.True(quest.GoTo());
        game.host.RunFrame();

        var selected = Assert.Single(mapView.map!.cells, cell => mapView.GetTile(cell).sceneObject == MapInputHandler.selectedTile);
        Assert.Equal(expected, selected.isOccupied ? $"{selected.state} {selected.buildingType}" : $"{selected.state}");
        if (quest.context.subject is BuildingConfig building) Assert.Equal(building.constructionPlan!.tileType, selected.type);
    }

    /// <summary>
    /// Claims the complete quest: its reward reaches the bank (a milestone's coins) or the daily track (its points),
    /// and the factory's next definition takes its place.
    /// </summary>
    static void ClaimPaysAndRefills(ShippedQuests play, QuestController controller, string claimed, string next)
    {
        var quest = ShippedQuests.Live(controller, claimed);
        Assert.True(quest.isComplete, $"{claimed} is at {quest.progressDisplay}");
        var reward = Assert.Single(quest.rewards);
        var before = ShippedQuests.Live(controller);
        int position = Array.IndexOf(before, claimed);
        bool daily = controller is not MilestoneQuestController;
        double paidBefore = daily ? play.dailyFactory.points : play.Balance(reward.type!.name);

        controller.Claim(quest);

        double paid = (daily ? play.dailyFactory.points : play.Balance(reward.type!.name)) - paidBefore;
        Assert.Equal((daily ? "ActivityPoints" : "Coins", (double)reward), (reward.type!.name, paid));
        var after = ShippedQuests.Live(controller);
        Assert.Equal(next, after[position]);
        Assert.Equal(before.Where(name => name != claimed), after.Where(name => name != next));
    }

    // Twelve claims fill the Stone Age's chapters one by one, three quests on offer throughout; after the advance the
    // next claim offers the Bronze Age's quests, whose fifteen claims fill its chapters the same way.
    [Fact]
    public void EachErasQuestsLastThroughItsChaptersAndTheNextClaimAfterTheAdvanceOffersTheNextErasQuests()
    {
        var play = ShippedQuests.Launch(_folder.path, _clock);
        using var game = play.game;
        var eras = play.eras;
        var milestones = play.milestones;

        Assert.Equal(12, ClaimsToComplete(milestones, eras.current!));
        play.Add("Population", (double)eras.current!.populationTarget);
        var stoneOffer = ShippedQuests.Live(milestones);
        eras.EndCurrentEra();
        Assert.Equal(Era.BronzeAge, eras.current!.era);
        Assert.Equal(stoneOffer, ShippedQuests.Live(milestones)); // the advance alone changes nothing

        Assert.Equal(15, ClaimsToComplete(milestones, eras.current));
        Assert.All(ShippedQuests.Live(milestones), name => Assert.StartsWith("BronzeAge", name, StringComparison.Ordinal));
        Assert.Equal((int)Era.BronzeAge, milestones.currentFactoryIndex);
    }

    /// <summary>Claims the first live quest until the era's chapters are full; each claim must count exactly once.</summary>
    static int ClaimsToComplete(MilestoneQuestController milestones, EraDefinition era)
    {
        int claims = 0;
        while (!era.isComplete)
        {
            int counted = era.chapters.Sum(chapter => Math.Max(chapter.counter, 0));
            Assert.True(milestones.activeQuestCount == 3, $"{era.name}'s quests ran dry after {claims} claims");
            milestones.Claim(milestones.quests[0]);
            claims++;
            Assert.Equal(counted + 1, era.chapters.Sum(chapter => Math.Max(chapter.counter, 0)));
        }
        return claims;
    }
}
