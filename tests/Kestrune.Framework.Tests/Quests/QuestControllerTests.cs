/*
 * Checks what the controller does to its live list when quests are added, claimed, removed or
 * renewed, and what it announces meanwhile. Two tests use a bare controller without factories,
 * made by Controller; the others build a QuestControllerScene, call Start, act, and compare the
 * live names with the events heard. Start empties the heard list, so what is compared comes from
 * the test's own steps.
 */
using Kestrune.Common.Quests;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Quests;

public sealed class QuestControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no content, clock or log
    /// carries over from one case to the next.
    /// </summary>
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Makes a controller with no factories, so the list holds just what the test adds. With null
    /// there is no claim channel, and only the controller's own onQuestClaimed can be heard.
    /// </summary>
    QuestController Controller(QuestEvent? claimed)
    {
        var obj = new SceneObject("Milestones");
        var controller = obj.AddComponent<QuestController>();
        controller.events.onQuestClaimed = claimed;
        return controller;
    }

    // Whoever hears the claim counts the live quests with the claimed one still among them.
    [Fact]
    public void AClaimIsAnnouncedWhileTheQuestIsStillLiveThenTheQuestLeaves()
    {
        var channel = _game.loop.assets.Create<QuestEvent>("Claimed");
        var controller = Controller(channel);
        Quest first = new("first"), second = new("second");
        controller.Add(first);
        controller.Add(second);
        var heard = new List<string>();
        // The count is read inside the callback, which is what reveals the order: 2 means that the
        // claimed quest has not left yet, 1 would mean that it has.
        channel.RegisterListener(q => heard.Add($"channel {q} of {controller.activeQuestCount}"));
        controller.onQuestClaimed.AddListener(q => heard.Add($"scene {q} of {controller.activeQuestCount}"));

        controller.Claim(first);

        // The shared channel is told before the controller's own listeners.
        Assert.Equal(["channel first of 2", "scene first of 2"], heard);
        Assert.Equal([second], controller.quests);
    }

    /// <summary>
    /// The refusal must be a logged error and no exception: the claim returns normally and no
    /// listener runs.
    /// </summary>
    [Fact]
    public void AQuestNotOnTheListIsNotClaimed()
    {
        var controller = Controller(null);
        var heard = new List<Quest>();
        controller.onQuestClaimed.AddListener(heard.Add);

        controller.Claim(new Quest("stray"));

        Assert.Empty(heard);
        Assert.Contains(_game.Logged(LogLevel.Error), e => e.message == "Quest stray is not on the list while claiming!");
    }

    // Each load of the scene offers the factory's quests afresh, ahead of any added later; a quest added by hand
    // belongs to no factory, so its claim takes it off without a refill and no later load offers it again.
    [Fact]
    public void QuestsAddedByHandFollowTheFactoryBlockOnEveryLoadAndLeaveForGoodWhenClaimed()
    {
        // The factory offers both of its definitions, so its block fills positions 0 and 1 and a
        // quest added by hand lands at 2.
        var scene = new QuestControllerScene(_game, c => c.Definition("A", maxLevel: 2).Definition("B", maxLevel: 2), ("F", 2, ["A", "B"]));
        // The second pass loads the scene again from the same content, so a quest wrongly kept
        // from the first would show up in the first check.
        for (int load = 0; load < 2; load++)
        {
            scene.Start();
            Assert.Equal(["A", "B"], scene.live);
            scene.controller.Add(new Quest("added"));
            Assert.Equal(["A", "B", "added"], scene.live);

            scene.controller.Claim(scene.controller.quests[2]);

            Assert.Equal(["A", "B"], scene.live);
        }
    }

    // F's block comes first, then G's, then the quest added by hand; a claim refills F's block in place.
    [Fact]
    public void AClaimedQuestIsReplacedByItsFactorysNextQuestAtItsPosition()
    {
        // Maximum level 2 means a definition is offered at level 1 only. Claiming B raises it to 2
        // and retires it, which leaves D, the only one of F's four not on offer, as its
        // replacement.
        var scene = new QuestControllerScene(_game, c => c.Definition("A", maxLevel: 2).Definition("B", maxLevel: 2).Definition("C", maxLevel: 2)
                .Definition("D", maxLevel: 2).Definition("E", subject: "Farm", maxLevel: 2),
            ("F", 3, ["A", "B", "C", "D"]), ("G", 1, ["E"])).Start();
        scene.controller.Add(new Quest("by hand"));
        Assert.Equal(["A", "B", "C", "E", "by hand"], scene.live);
        // A quest made from a text alone is complete as soon as it is added, so both events come
        // before the single state change.
        Assert.Equal(["added by hand", "completed by hand", "changed"], scene.heard);

        scene.controller.Claim(scene.Live("B"));

        Assert.Equal(["A", "D", "C", "E", "by hand"], scene.live);
        // Index 0 is F, the first factory given. The names are sorted because only membership
        // matters here: B is out and D is in, whatever order the factory keeps.
        Assert.Equal(["A", "C", "D"], scene.controller.factoryIndex[0]!.quests.Select(q => q.definition!.name).Order());
        Assert.Equal(2, scene.content["B"].level);

        scene.controller.Claim(scene.Live("by hand"));

        Assert.Equal(["A", "D", "C", "E"], scene.live);
    }

    /// <summary>
    /// Claim and RemoveQuest each refuse with their own wording. The level is checked too, because
    /// a claim that went through would raise it.
    /// </summary>
    [Theory]
    [InlineData(true, "Quest stray is not on the list while claiming!")]
    [InlineData(false, "Quest stray is not on the list while removing!")]
    public void AQuestNotOnOfferIsRefusedWithOneErrorAndNothingChanges(bool claim, string error)
    {
        var scene = new QuestControllerScene(_game, c => c.Definition("A").Definition("B"), ("F", 1, ["A", "B"])).Start();
        var stray = new Quest("stray");

        if (claim) scene.controller.Claim(stray);
        else scene.controller.RemoveQuest(stray);

        Assert.Equal(error, Assert.Single(_game.Logged(LogLevel.Error)).message);
        Assert.Empty(scene.heard);
        Assert.Equal(["A"], scene.live);
        Assert.Equal(1, scene.content["A"].level);
    }

    // A and B are complete; claiming one, taking the factory's quests off, or the factory renewing at midnight
    // leaves that many complete quests on offer.
    [Theory]
    [InlineData("claim", 1)]
    [InlineData("remove the factory's quests", 0)]
    [InlineData("midnight", 0)]
    public void TheBadgeCountsTheCompleteQuestsOnOffer(string action, int left)
    {
        // The clock is set before the scene starts because the first deadline is worked out from
        // it: the coming midnight.
        _game.clock.now = new DateTime(2026, 3, 10, 15, 0, 0, DateTimeKind.Local);
        var scene = new QuestControllerScene(_game, c => c.Definition("A").Definition("B").Definition("C", subject: "Farm"), daysTimeout: 1,
            ("Daily", 2, ["A", "B", "C"])).Start();
        // A and B both count Hut and have a target of 10, so one report completes both. C counts
        // Farm and is not on offer.
        scene.Report("Hut", 10);
        Assert.Equal(2, scene.badge.counter);
        var pings = new List<bool>();
        // Registered only now, so the pings caused by completing A and B are not in the list.
        scene.badge.RegisterListener(pings.Add);

        switch (action)
        {
            case "claim": scene.controller.Claim(scene.Live("A")); break;
            // 0 picks the scene's only factory.
            case "remove the factory's quests": scene.controller.RemoveQuests(0); break;
            default:
                // The clock stands exactly on the deadline, so reaching it must already count as
                // due.
                _game.clock.now = new DateTime(2026, 3, 11, 0, 0, 0, DateTimeKind.Local);
                _game.RunFrames(2);
                Assert.Equal(["A", "B"], scene.live);
                break;
        }

        Assert.Equal(left, scene.badge.counter);
        // Each action pings the badge once, with true while something is left to claim: [true] for
        // 1, [false] for 0.
        Assert.Equal([left != 0], pings);
        Assert.Equal(left, scene.controller.quests.Count(q => q.isComplete));
    }

    // Starting the factory saves its first deadline; the renewal takes the quests off without dismissing them: no
    // event, no level raised.
    [Fact]
    public void ARenewalReplacesTheFactorysQuestsWithoutEvents()
    {
        _game.clock.now = new DateTime(2026, 3, 10, 15, 0, 0, DateTimeKind.Local);
        var scene = new QuestControllerScene(_game, c => c.Definition("A").Definition("B"), daysTimeout: 1, ("Daily", 1, ["A", "B"])).Start();
        // One day of timeout runs to the next midnight, nine hours after the start at 15:00, and
        // not for 24 hours.
        Assert.Equal(new DateTime(2026, 3, 11, 0, 0, 0, DateTimeKind.Local).Ticks, scene.store.Timeout);
        // The renewed quest has the same name, so only comparing instances can show that it was
        // replaced.
        var before = scene.Live("A");
        scene.Report("Hut", 4);
        scene.heard.Clear();

        _game.clock.now = new DateTime(2026, 3, 11, 0, 0, 0, DateTimeKind.Local);
        _game.RunFrames(2);

        // The old quest goes without a "removed A"; only its replacement is announced.
        Assert.Equal(["added A", "changed"], scene.heard);
        Assert.NotSame(before, scene.Live("A"));
        // The 4 reported before midnight is gone, so the record starts again at 0 along with the
        // quest.
        Assert.Equal((0d, 1), (scene.Live("A").currentValue, scene.content["A"].level));
    }

    [Fact]
    public void AStateChangedCallbackAddedThroughTheControllerReachesEveryFactoryUntilRemoved()
    {
        var scene = new QuestControllerScene(_game, c => c.Definition("A").Definition("B"), ("F", 1, ["A"]), ("G", 1, ["B"])).Start();
        var heard = new List<string>();
        // Held in a variable so that the same delegate can be taken off again. The argument is the
        // factory whose state changed.
        Kestrune.Common.Persistence.IPersistable<QuestStateCollection>.OnChangedCallback callback = c => heard.Add(((QuestFactory)c).name);

        scene.controller.onStateChanged += callback;
        scene.Factory("F").DispatchStateChanged();
        scene.Factory("G").DispatchStateChanged();
        scene.controller.onStateChanged -= callback;
        scene.Factory("F").DispatchStateChanged();
        scene.Factory("G").DispatchStateChanged();

        // Four dispatches leave two entries: the pair made after the removal is not heard.
        Assert.Equal(["F", "G"], heard);
    }
}
