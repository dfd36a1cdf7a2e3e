using Kestrune.Common.Quests;
using Platform.Core;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>Progress reports reaching records and the live quests that follow them.</summary>
public sealed class QuestControllerReportTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    // A waits on offer; B (any home) and C are only in the set, B with a target it has already reached when it is made.
    [Fact]
    public void AReportCountsForDefinitionsNotOnOfferAndTheirQuestsStartFromIt()
    {
        var scene = new QuestControllerScene(_game, c => c.Composite("Homes", "Hut", "Farm").Definition("A", maxLevel: 2).Definition("B", subject: "Homes", target: 5, maxLevel: 2).Definition("C", subject: "Farm", maxLevel: 2),
            ("F", 1, ["A", "B", "C"])).Start();

        scene.Report("Hut", 6);

        Assert.Equal(["updated A", "changed"], scene.heard);
        Assert.Equal(6, scene.Factory("F").GetProgress(scene.content["B"])!.value);
        scene.heard.Clear();

        scene.controller.Claim(scene.Live("A"));

        Assert.Equal(["claimed A", "removed A", "added B", "completed B", "changed", "changed"], scene.heard);
        Assert.Equal((6d, true), (scene.Live("B").currentValue, scene.Live("B").isComplete));
    }

    // An absolute report below the record leaves it, yet the quest is told again; a complete quest takes later
    // values silently.
    [Theory]
    [InlineData("Absolute", "7 3", 7, "updated changed updated changed")]
    [InlineData("Absolute", "4 12 20", 20, "updated changed updated completed changed changed")]
    [InlineData("Incremental", "4 6 5", 15, "updated changed updated completed changed changed")]
    [InlineData("Incremental", "12 -20", -8, "updated completed changed changed")]
    public void ReportsSetOrAddAndACompleteQuestRaisesNothingMore(string type, string reports, double value, string expected)
    {
        var progressType = Enum.Parse<QuestProgressType>(type);
        var scene = new QuestControllerScene(_game, c => c.Definition("A", progressType: type), ("F", 1, ["A"])).Start();

        foreach (var report in reports.Split(' ')) scene.Report("Hut", double.Parse(report), progressType);

        Assert.Equal(expected, string.Join(" ", scene.heard.Select(h => h.Split(' ')[0])));
        Assert.Equal(value, scene.Live("A").currentValue);
        Assert.Equal(value, scene.Factory("F").GetProgress(scene.content["A"])!.value);
    }

    // A and B count the same deed; B's record starts 3 ahead. Both quests follow each record as it changes, so
    // the one applied last, the later factory's, is what both show.
    [Theory]
    [InlineData("FA", "FB", 4)]
    [InlineData("FB", "FA", 1)]
    public void QuestsOfEqualContextsFollowEveryRecordAndTheLastAppliedWins(string first, string second, double shown)
    {
        var scene = new QuestControllerScene(_game, c => c.Definition("A").Definition("B"), (first, 1, [first[1..]]), (second, 1, [second[1..]]));
        scene.Factory("FB").GetProgress(scene.content["B"])!.Increment(3);
        scene.Start();

        scene.Report("Hut", 1);

        Assert.Equal((shown, shown), (scene.Live("A").currentValue, scene.Live("B").currentValue));
        Assert.Equal((1d, 4d), (scene.Factory("FA").GetProgress(scene.content["A"])!.value, scene.Factory("FB").GetProgress(scene.content["B"])!.value));
    }

    // Whoever hears a completion claims the quest at once, in the middle of the report's walk over the live list:
    // no quest is skipped, none is told twice, and the walk ends cleanly.
    [Theory]
    [InlineData(3, "A B C", "A B C", "")]
    [InlineData(2, "A B C D", "A C D B", "")]
    [InlineData(2, "A B E", "A B", "E")]
    public void AListenerMayClaimQuestsWhileAReportIsApplied(int number, string definitions, string claimed, string remaining)
    {
        var scene = new QuestControllerScene(_game, c => c.Definition("A", target: 5, maxLevel: 2).Definition("B", target: 5, maxLevel: 2)
                .Definition("C", target: 5, maxLevel: 2).Definition("D", target: 5, maxLevel: 2).Definition("E", subject: "Farm", maxLevel: 2),
            ("F", number, definitions.Split(' '))).Start();
        scene.controller.onQuestCompleted.AddListener(scene.controller.Claim);

        scene.Report("Hut", 5);

        Assert.Equal(claimed, string.Join(" ", scene.heard.Where(h => h.StartsWith("claimed")).Select(h => h[8..])));
        Assert.Equal(scene.heard.Count(h => h.StartsWith("completed")), scene.heard.Count(h => h.StartsWith("claimed")));
        Assert.Equal(remaining, string.Join(" ", scene.live));
        Assert.Empty(_game.Logged(LogLevel.Error));
        Assert.Empty(_game.Logged(LogLevel.Exception));
    }

    // Reports arrive on every deed: matching, walking the live list and updating allocate nothing once warm.
    [Fact]
    public void AReportAllocatesNothing()
    {
        var scene = new QuestControllerScene(_game, c => c.Definition("A", target: 1000).Definition("B", target: 1000).Definition("C", subject: "Farm"),
            ("F", 2, ["A", "B"]), ("G", 1, ["C"])).Start();
        scene.controller.onQuestUpdated.AddListener(_ => { });
        var hut = new QuestContext(0, scene.content.Get<QuestSubject>("Hut"));
        for (int i = 0; i < 3; i++) scene.controller.OnProgressEvent(hut, 1);
        scene.listening = false;

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.controller.OnProgressEvent(hut, 1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(4, scene.Live("A").currentValue);
    }
}
