/*
 * Tests how chapters and eras move forward, pay their chests, and save and restore their state.
 * Most tests take eras and chapters from one EraWorld, change them through EnterStage,
 * OnMilestoneQuestClaimed, CollectReward or Restore, and then compare counters, chest states, the
 * badge and the warnings. Follow records change events as text, so a test can check both which
 * were raised and their order. The last test loads a small scene of its own to check the event
 * listener's filter.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.Game.Tests.Eras;

/// <summary>Chapters and their eras' stages, and what a restore takes from a saved record.</summary>
public sealed class EraChapterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every case, so each one starts with a fresh
    /// world and no chapter state carries over.
    /// </summary>
    readonly EraWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Lists only changes raised after this call, so tests call it once their setup is done. The
    /// chapter's counter is read as the event is raised.
    /// </summary>
    List<string> Follow(EraDefinition era, EraChapter chapter)
    {
        var changed = new List<string>();
        era.onStateChanged += p => changed.Add($"era {era.name}");
        chapter.onStateChanged += p => changed.Add($"chapter {chapter.name} {chapter.counter}");
        return changed;
    }

    [Fact]
    public void EnteringTheOngoingStageActivatesTheCurrentChapterAndSavesBoth()
    {
        var changed = Follow(_world.bronze, _world.Chapter("B1"));

        _world.bronze.EnterStage(EraStage.Ongoing);

        // The chapter reports first, already at counter 0, and the era after it.
        Assert.Equal(["chapter B1 0", "era Bronze"], changed);
        Assert.Equal((true, true), (_world.bronze.isOngoing, _world.Chapter("B1").active));
    }

    [Theory]
    [InlineData(EraStage.Over, EraStage.Ongoing)]
    [InlineData(EraStage.Ongoing, EraStage.Ongoing)]
    [InlineData(EraStage.Over, EraStage.None)]
    public void AStageIsNeverLoweredOrRepeated(EraStage reached, EraStage asked)
    {
        var bronze = _world.bronze;
        // Over is reached by way of Ongoing, and the listeners are attached only afterwards, so
        // the list must stay empty when the second request is refused.
        bronze.EnterStage(EraStage.Ongoing);
        if (reached == EraStage.Over) bronze.EnterStage(EraStage.Over);
        var changed = Follow(bronze, _world.Chapter("B1"));

        bronze.EnterStage(asked);

        Assert.Equal(reached, bronze.status);
        Assert.Empty(changed);
        // Asking for the stage already reached is refused with this same message.
        Assert.Contains($"You cannot set stage {asked} that is lower than current {reached}", _world.Warnings());
    }

    [Fact]
    public void TheFreeChestIsCollectedOnceItIsUnlocked()
    {
        var s1 = _world.Chapter("S1");
        // Null while the chest is still locked, and null again at the end once it is open: a chest
        // pays in one state only.
        Assert.Null(s1.CollectReward());

        _world.eras.OnMilestoneQuestClaimed(null);
        var changed = Follow(_world.stone, s1);
        var reward = s1.CollectReward();

        Assert.Equal([7.0], reward!.rewards.Select(r => (double)r));
        // Opening the chest takes it off the badge, which returns to 0.
        Assert.Equal((ChestReward.State.Open, 0), (s1.reward!.state, _world.badge.value));
        Assert.Equal(["chapter S1 3"], changed);
        Assert.Null(s1.CollectReward());
    }

    // A counter above its target (content lowered the target) could never complete: held to -1..target.
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(9, 3, true)]
    [InlineData(-5, -1, true)]
    [InlineData(-1, -1, false)]
    public void ARestoredCounterIsHeldWithinItsChapter(int saved, int restored, bool warned)
    {
        var s1 = _world.Chapter("S1");

        // The target is 3, so 9 becomes 3 and -5 becomes -1, each with a warning. The lower bound
        // -1 is itself valid and passes silently.
        s1.Restore(new EraChapterState { Counter = saved });

        Assert.Equal(restored, s1.counter);
        Assert.Equal(warned, _world.Warnings().Any(w => w.Contains($"restored counter {saved} is outside -1 to 3", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARestoredCounterAboveTheTargetNoLongerHoldsUpTheClaims()
    {
        // 7 is held to the target of 3, so the chapter counts as complete and the next claim can
        // move the era on.
        _world.Chapter("S1").Restore(new EraChapterState { Counter = 7 });

        _world.eras.OnMilestoneQuestClaimed(null); // S1 is told complete, S2 begins
        _world.eras.OnMilestoneQuestClaimed(null);

        Assert.Equal((3, 2), (_world.Chapter("S1").counter, _world.Chapter("S2").counter));
        // The era's current chapter has moved on to S2, which took the later claim.
        Assert.Same(_world.Chapter("S2"), _world.stone.chapter);
    }

    [Theory]
    [InlineData(ChestReward.State.Unlocked, ChestReward.State.Unlocked, 2)]
    [InlineData(ChestReward.State.Unlocked, ChestReward.State.Open, 1)]
    [InlineData(ChestReward.State.Open, ChestReward.State.Closed, 0)]
    [InlineData(ChestReward.State.Closed, ChestReward.State.Unlocked, 1)] // the premium chest counts too
    public void ARestoredChapterCountsEachUnlockedChestOnTheBadge(ChestReward.State free, ChestReward.State premium, int badge)
    {
        var s2 = _world.Chapter("S2");

        s2.Restore(new EraChapterState { Counter = 2, FreeRewardState = free, PremiumRewardState = premium });

        // Each Unlocked chest adds one, free or premium; Closed and Open add nothing. Open with
        // Closed therefore gives 0, and two Unlocked give 2.
        Assert.Equal(badge, _world.badge.value);
        Assert.Equal((free, premium), (s2.reward!.state, s2.premiumReward!.state));
        // Written into an empty record, so the values can only come from the restored chapter.
        var saved = new EraChapterState();
        s2.Persist(saved);
        Assert.Equal((2, free, premium), (saved.Counter, saved.FreeRewardState, saved.PremiumRewardState));
    }

    // Content may drop chapters under a save: an era without any has no chapter; an index past the end takes the last.
    [Theory]
    [InlineData("Stone", 1, "S2", false)]
    [InlineData("Stone", 5, "S2", true)]
    [InlineData("Stone", -1, "S1", true)]
    [InlineData("Iron", 0, null, false)]
    [InlineData("Iron", 2, null, false)]
    public void ARestoredChapterIndexAlwaysNamesAChapterOfTheEra(string eraName, int saved, string? chapter, bool warned)
    {
        var era = _world.Get<EraDefinition>(eraName);
        var state = _world.world.Create<EraState>($"{eraName}State");
        // The stage is restored whatever becomes of the index, even for an era without chapters.
        state.Stage = EraStage.Ongoing;
        state.ChapterIndex = saved;

        era.Restore(state);

        Assert.Equal(chapter, era.chapter?.name);
        Assert.Equal(EraStage.Ongoing, era.status);
        // Stone has two chapters, so 5 takes S2 and -1 takes S1, both with a warning. Iron has
        // none, so its index is ignored without one.
        Assert.Equal(warned, _world.Warnings().Any(w => w.Contains($"restored chapter index {saved} is outside", StringComparison.Ordinal)));
        var written = _world.world.Create<EraState>($"{eraName}Written");
        era.Persist(written);
        // The corrected index is what gets saved: 5 comes back as 1, and an era without chapters
        // writes 0.
        Assert.Equal(chapter is null ? 0 : era.chapters.ToList().FindIndex(c => c.name == chapter), written.ChapterIndex);
    }

    [Theory]
    [InlineData("", "S1", true)]
    [InlineData("S1", "S1", true)]
    [InlineData("S2,B1", "S1", false)]
    public void AChapterListenerForwardsOnlyTheChaptersItLists(string listed, string raised, bool forwarded)
    {
        // An empty string gives an empty list, since empty entries are removed, and a listener
        // with an empty list forwards any chapter.
        var chapters = string.Join(", ", listed.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(c => $$"""{ "$asset": "{{c}}" }"""));
        // The listener gets its event and chapters from scene data, so the scene is written into
        // the world's content directory, where LoadScene finds it by name.
        File.WriteAllText(Path.Combine(_world.world.contentDirectory, "scenes", "Listener.scene.json"), $$"""
            { "objects": [ { "name": "Listener", "components": [ { "$type": "Velmora.Core.EraChapterEventListener",
                "_event": { "$asset": "ChapterUp" }, "_chapters": [ {{chapters}} ] } ] } ] }
            """);
        Assert.NotNull(SceneManager.LoadScene("Listener"));
        // Runs before the event is raised, so that the loaded listener has had a frame to start.
        _world.world.host.RunFrame();
        var heard = new List<string>();
        SceneManager.FindObjectOfType<EraChapterEventListener>()!.response.AddListener(c => heard.Add(c.name));

        _world.Get<EraChapterEvent>("ChapterUp").Invoke(_world.Chapter(raised));

        Assert.Equal(forwarded ? [raised] : [], heard);
    }
}
