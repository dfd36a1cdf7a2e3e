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
        var benchmark = new ConstructionFrameBenchmark { siteCount = Sites, houseCount = Houses, mapSize = MapSize, profileFrames = 2 };
        benchmark.SetupConstruction();
        try
        {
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
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
