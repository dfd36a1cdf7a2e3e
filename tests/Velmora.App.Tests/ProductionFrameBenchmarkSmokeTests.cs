/*
 * Checks that the production frame benchmark measures what it claims, using a town of 40 buildings
 * instead of timing anything. The three tests take one set-up each: the empty loop, the working
 * town, and the same town with its economy stopped. The set-up must run before any body, since it
 * builds the scene that the bodies and assertions use, and clean-up follows in a finally block.
 * The stopped town is judged by comparing the bank and the drawn instances before and after a run
 * of frames.
 */
using Kestrune.IncrementalEngine;
using Velmora.Bench;
using Velmora.Core;

namespace Velmora.App.Tests;

/// <summary>
/// Runs the production frame benchmark's bodies once on a small town: the buildings are placed by the territory,
/// produce and walk before anything is measured, and the empty loop holds exactly its engine objects.
/// </summary>
public sealed class ProductionFrameBenchmarkSmokeTests
{
    const int Buildings = 40;
    const int MapSize = 20;

    [Fact]
    public void TheEmptyFrameRunsItsEngineObjects()
    {
        var benchmark = new ProductionFrameBenchmark();
        benchmark.SetupEmpty();
        try
        {
            benchmark.EmptyFrame();

            Assert.Equal(ProductionFrameBenchmark.EmptyObjectCount, benchmark.emptyObjectCount);
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    [Fact]
    public void TheProductionFrameRunsAWarmTownOfWorkingBuildings()
    {
        // Sizes are given in the initialiser because the set-up builds the town from them.
        var benchmark = new ProductionFrameBenchmark { buildingCount = Buildings, mapSize = MapSize, profileFrames = 2 };
        benchmark.SetupProduction();
        try
        {
            benchmark.ProductionFrame();
            benchmark.ProductionEngineSlice();

            var scene = benchmark.scene!;
            Assert.Equal(Buildings, scene.buildings.Count);
            // At least one warehouse and at most one for ten buildings: with 40 buildings, 1 to 4.
            Assert.InRange(scene.warehouses, 1, Buildings / 10);
            // The starting map's sawmill and the placed ones make the processors; the rest are primary producers.
            Assert.Contains(scene.buildings, b => b.config.ingredientCount > 0);
            Assert.Contains(scene.buildings, b => b.config.ingredientCount == 0);
            // A building still in preproduction, or without a target tile or transporter, would
            // mean the measured frames include a town that is not yet at work.
            Assert.All(scene.buildings, b =>
            {
                Assert.NotEqual(ResourceProducer.ProductionState.Preproduction, b.producer!.productionState);
                Assert.NotNull(b.targetTile);
                Assert.NotNull(b.worker!.transporter);
            });
            // Mixed: not every transporter is in the same state.
            var states = scene.buildings.Select(b => b.worker!.transporter!.state.GetType()).Distinct().Count();
            // On failure the message lists the states, which shows where the transporters are
            // stuck together.
            Assert.True(states > 1, scene.DescribeStates());
            Assert.Contains("render", benchmark.Profile(1));
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    [Theory]
    [InlineData(ProductionFrameBenchmark.View.Default)]
    [InlineData(ProductionFrameBenchmark.View.ZoomedOut)]
    public void TheBaselineIsTheSameTownWithItsEconomyStopped(ProductionFrameBenchmark.View view)
    {
        var benchmark = new ProductionFrameBenchmark { buildingCount = Buildings, mapSize = MapSize, profileFrames = 0, view = view };
        benchmark.SetupStopped();
        try
        {
            var scene = benchmark.scene!;
            var bank = scene.host.loop.assets.Get<Kestrune.Common.Economy.Bank>("Bank");
            // Copied into an array of doubles before the frames run, so the later comparison is
            // with fixed values and not with the bank's live entries.
            var before = bank.Get().Select(d => (double)d).ToArray();
            int drawn = scene.host.loop.world.lastFrame.instancesDrawn;

            // Sixty frames give a producer or carrier that was left running time to show in the
            // balances or the instance count.
            for (int i = 0; i < 60; i++) benchmark.StoppedFrame();

            Assert.Equal(Buildings, scene.buildings.Count);
            Assert.Equal(before, bank.Get().Select(d => (double)d));
            Assert.Equal(drawn, scene.host.loop.world.lastFrame.instancesDrawn);
            // Guards the equality above, which two empty frames would also satisfy: more than 40
            // instances must be drawn.
            Assert.True(drawn > Buildings, $"{drawn} instances drawn");
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
