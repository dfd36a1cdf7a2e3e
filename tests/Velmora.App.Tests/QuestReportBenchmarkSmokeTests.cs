using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>Runs the quest report benchmark's bodies once, so the benchmark keeps building and measuring what it claims.</summary>
public sealed class QuestReportBenchmarkSmokeTests
{
    [Fact]
    public void OneReportUpdatesOnlyTheMatchedQuestAndItsSavedRecordAsTheBaselineDoes()
    {
        var benchmark = new QuestReportBenchmark();
        benchmark.Setup();
        try
        {
            Assert.Equal(QuestReportBenchmark.QuestCount, benchmark.controller.activeQuestCount);
            Assert.Equal(QuestReportBenchmark.FactoryCount, benchmark.controller.factoryIndex.Count(f => f is not null));

            benchmark.ControllerReport();

            // Only the matched quest moved, it is still incomplete, and the persister wrote its record.
            Assert.Equal((1d, false), (benchmark.matched.currentValue, benchmark.matched.isComplete));
            Assert.Single(benchmark.controller.quests, q => q.currentValue != 0);
            Assert.Equal(1d, benchmark.store.GetState(benchmark.matched.definition!.identifier).Value);
            Assert.Equal(
                new Dictionary<string, int> { ["Added"] = 0, ["Updated"] = 1, ["Completed"] = 0, ["Claimed"] = 0, ["Removed"] = 0, ["Changed"] = 1, ["Badge"] = 0 },
                benchmark.heard);

            benchmark.DirectContextLoop();

            Assert.Equal(1d, benchmark.baselineValue);
            Assert.Single(benchmark.controller.quests, q => q.currentValue != 0);
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
