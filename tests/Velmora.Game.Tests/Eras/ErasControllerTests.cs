/*
 * Tests how milestone claims and game starts fill chapters, announce the next era and let the
 * controller enter it, and how discoveries are researched along the way. Each test gets its own
 * EraWorld, acts through its helpers or on the controller directly, and compares the recorded
 * raises in exact order. Steps that only prepare a state clear that record first, so the expected
 * list covers a single action.
 */
using Kestrune.Common.Economy;
using Platform.Core;
using Velmora.Core;
using Velmora.Game.Tests.Tiles;

namespace Velmora.Game.Tests.Eras;

public sealed class ErasControllerTests : IDisposable
{
    readonly EraWorld _world = new();

    ErasController eras => _world.eras;

    public void Dispose() => _world.Dispose();

    Discovery Get(string name) => _world.Get<Discovery>(name);

    /// <summary>Both Stone chapters complete, without the progress raises in between.</summary>
    void CompleteStone()
    {
        // With no live quest, each claim fills a whole chapter: the first takes S1 from 0 to 3,
        // the second takes S2 from 0 to 2.
        eras.OnMilestoneQuestClaimed(null);
        eras.OnMilestoneQuestClaimed(null);
        _world.raised.Clear();
    }

    [Fact]
    public void TheFirstEraIsOngoingWithItsFirstChapterActiveAndOnlyItsDiscoveriesAreResearchable()
    {
        Assert.Same(_world.stone, eras.current);
        Assert.Equal(EraStage.Ongoing, _world.stone.status);
        // A counter of -1 marks a chapter that has not begun; 0 is begun without a claim.
        Assert.Equal((0, -1), (_world.Chapter("S1").counter, _world.Chapter("S2").counter));
        Assert.Equal(["A", "B"], eras.discoveries.Select(d => d.name));
    }

    [Fact]
    public void OneResearchRunsAtATimeUntilTheDiscoveryIsMade()
    {
        Assert.True(eras.CanResearch(Get("B")));

        eras.Research(Get("A"));

        Assert.True(eras.isDiscoveryInResearch);
        Assert.Same(Get("A"), eras.researchingDiscovery);
        Assert.False(eras.CanResearch(Get("B")));
        // Params prices linearly from 1 in steps of 1, so level 10 costs 1 + 9 × 1 = 10.
        Assert.Equal(10.0, (double)eras.GetSpeedUpPrice(Get("A"))); // one minute left: level 10 at least

        // Reports the discovery directly instead of letting its 60 seconds run out.
        eras.OnDiscoveryMade(Get("A"));

        Assert.Null(eras.researchingDiscovery);
        Assert.True(eras.CanResearch(Get("B")));
    }

    [Fact]
    public void ClaimsFillTheChaptersAndEachPassedChapterUnlocksItsChestAndBeginsTheNext()
    {
        _world.Claim();
        _world.Claim();

        // Progress spans the whole era, not the chapter: S1's 3 claims and S2's 2 make a target of
        // 5, and two claims give 0.4.
        Assert.Equal((5, "2/5", 0.4f), (_world.stone.target, _world.stone.progressDisplay, _world.stone.progress));
        Assert.Equal(["Progress 20", "Progress 40"], _world.raised);

        _world.raised.Clear();
        _world.Claim();

        var s1 = _world.Chapter("S1");
        Assert.Equal(["ChapterComplete S1", "ChapterUp S2", "Progress 60"], _world.raised);
        // Completing a chapter unlocks the free chest alone; the premium one stays closed.
        Assert.Equal((true, ChestReward.State.Unlocked, ChestReward.State.Closed), (s1.isComplete, s1.reward!.state, s1.premiumReward!.state));
        Assert.Equal((_world.Chapter("S2"), 0, 1), (_world.stone.chapter, _world.stone.chapter!.counter, _world.badge.value));
    }

    [Fact]
    public void AClaimAfterTheLastChapterIsCompleteWarnsAndAnnouncesThatChapterAgain()
    {
        CompleteStone();

        _world.Claim();

        // The population already meets the target, so the repeated completion also announces
        // Bronze again, while the counter stays at 2.
        Assert.Equal(["ChapterComplete S2", "NewEra Bronze", "scene NewEra Bronze", "Progress 100"], _world.raised);
        Assert.Contains("Trying to increment the completed chapter: Chapter S2", _world.Warnings());
        Assert.Equal(2, _world.Chapter("S2").counter);
    }

    // The claimed quest is still live while its claim is told: with it alone (or none) the chapter fills at once.
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    [InlineData(5, 1)]
    public void AClaimFillsTheChapterWhileOneLiveQuestOrNoneRemains(int live, int counted)
    {
        // Claim needs at least one live quest to claim, so the case without quests calls the
        // controller directly.
        if (live == 0) eras.OnMilestoneQuestClaimed(null);
        else _world.Claim(live);

        var s1 = _world.Chapter("S1");
        Assert.Equal(counted, s1.counter);
        // A full S1 is 3 of the era's 5 claims, hence 60; a single claim is 20.
        Assert.Equal(counted == 3 ? ["ChapterComplete S1", "ChapterUp S2", "Progress 60"] : ["Progress 20"], _world.raised);
    }

    /// <summary>
    /// One live quest is enough to stop the fill here, unlike on a claim, where the one live quest
    /// is the one being claimed.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 0)]
    public void GameStartFillsTheChapterOnlyWithoutLiveQuests(int live, int counted)
    {
        _world.Offer(live);

        _world.StartGameplay();

        Assert.Equal(counted, _world.Chapter("S1").counter);
    }

    [Fact]
    public void GameStartChecksTheNextEraAtOnce()
    {
        _world.StartGameplay(); // S1
        _world.raised.Clear();

        _world.StartGameplay(); // S2: Stone complete, the population held

        // Bronze is announced twice: first by S2's completion, ahead of its progress raise, then
        // by the check made at game start, after a second progress raise.
        Assert.Equal(["ChapterComplete S2", "NewEra Bronze", "scene NewEra Bronze", "Progress 100", "Progress 100", "NewEra Bronze", "scene NewEra Bronze"], _world.raised);
    }

    [Fact]
    public void EnteringTheNextEraPaysNothingAndTellsTheChapterTheProgressThenTheEra()
    {
        CompleteStone();
        eras.Research(Get("B"));
        // Read right before leaving, so the comparison covers EndCurrentEra alone; Stone's cost of
        // 40 Coins must not be taken by it.
        var held = _world.bank.Get();

        eras.EndCurrentEra();

        Assert.Equal(["ChapterUp B1", "Progress 0", "Advanced Bronze", "scene Advanced Bronze"], _world.raised);
        Assert.Equal(held, _world.bank.Get());
        Assert.Equal((EraStage.Over, EraStage.Ongoing, 0), (_world.stone.status, _world.bronze.status, _world.Chapter("B1").counter));
        Assert.Same(_world.bronze, eras.current);
        // Stone's discoveries stay available beside Bronze's C, and the research begun in Stone
        // goes on.
        Assert.Equal(["A", "B", "C"], eras.discoveries.Select(d => d.name));
        Assert.Same(Get("B"), eras.researchingDiscovery);
    }

    // Leaving an era is the town hall's call once it has paid; an era that may not be left only warns.
    [Theory]
    [InlineData(false)] // Stone half-done
    [InlineData(true)]  // Bronze complete, before Iron without chapters
    public void AnEraThatMayNotBeLeftStaysCurrentAndNothingIsTold(bool inBronze)
    {
        if (inBronze)
        {
            // Enters Bronze, then completes its chapter, so what holds it back is Iron and not
            // unfinished claims.
            eras.AdvanceEra();
            eras.CompleteCurrentEra();
        }
        AssertLeavingOnlyWarns(eras, _world.raised, _world.Warnings);
    }

    internal static void AssertLeavingOnlyWarns(ErasController controller, List<string> raised, Func<List<string>> warnings)
    {
        var current = controller.current!;
        // ToList takes the stages now; a lazy query would read them after the call and compare
        // them with themselves.
        var stages = controller.eras.Select(e => e.status).ToList();
        raised.Clear();

        controller.EndCurrentEra();

        Assert.Same(current, controller.current);
        Assert.Equal(stages, controller.eras.Select(e => e.status));
        Assert.Empty(raised);
        // The warnings come as a function so that they are read after the call, when the new one
        // has been logged.
        Assert.Contains(warnings(), w => w.Contains("can't be left yet", StringComparison.Ordinal));
    }
}
