using Platform.Core;
using Velmora.Bench;
using Velmora.Core;

namespace Velmora.App.Tests;

/// <summary>
/// Runs the construction frame benchmark's bodies once on a small town: the sites and houses are placed by the
/// territory, the sites' workers walk and deliver in the first stage and the houses produce before anything is
/// measured, and the empty loop holds exactly its engine objects.
/// </summary>
public sealed class ConstructionFrameBenchmarkSmokeTests
{
    const int Sites = 10;
    const int Houses = 20;
    const int MapSize = 20;

    [Fact]
    public void TheEmptyFrameRunsItsEngineObjects()
    {
        var benchmark = new ConstructionFrameBenchmark();
        benchmark.SetupEmpty();
        try
        {
            benchmark.EmptyFrame();

            Assert.Equal(ConstructionFrameBenchmark.EmptyObjectCount, benchmark.emptyObjectCount);
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    [Fact]
    public void TheConstructionFrameRunsWarmSitesInTheirResourceStageAndProducingHouses()
    {
        // A warning or error in a measured frame would be timed too, unseen: the benchmark's log goes nowhere. Set-up
        // may warn (the resized map leaves region views off it; an architect sent before the graph has the new tiles
        // goes at once).
        var problems = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.level >= LogLevel.Warning) problems.Add(entry.FormatLine());
        }
        Log.messageLogged += OnLogged;
        var benchmark = new ConstructionFrameBenchmark { siteCount = Sites, houseCount = Houses, mapSize = MapSize, profileFrames = 2 };
        try
        {
            benchmark.SetupConstruction();
            problems.Clear();
            benchmark.ConstructionFrame();

            var scene = benchmark.scene!;
            Assert.Equal((Sites, Houses), (scene.sites.Count, scene.houses.Count));
            // The starting warehouse and about one in twenty of the placed tiles.
            Assert.InRange(scene.warehouses, 1, 1 + (Sites + Houses) / 10);
            // Every staged plan in the mix took part.
            Assert.Equal(5, scene.sites.Select(s => s.plan).Distinct().Count());
            Assert.All(scene.sites, site =>
            {
                Assert.True(site.isInConsumerStage, site.constructionState.ToString());
                Assert.InRange(site.currentStageProgress, float.Epsilon, 0.5f);
                Assert.NotNull(site.worker!.transporter);
            });
            Assert.All(scene.houses, house => Assert.True(ConstructionScene.IsProducing(house), scene.DescribeStates()));
            // Mixed: the workers are not all in the same step of their trip.
            var states = scene.sites.Select(s => s.worker!.transporter!.state.GetType()).Distinct().Count();
            Assert.True(states > 1, scene.DescribeStates());
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            Log.messageLogged -= OnLogged;
            benchmark.Cleanup();
        }
    }
}
