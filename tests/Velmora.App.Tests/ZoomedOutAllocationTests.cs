using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>
/// The whole warm town in view, every carrier and pile drawn at once: its frames allocate nothing on the main thread,
/// also when more piles of one model show together than play had shown before. The world renderer kept room in every
/// view for the pooled piles as the pools were made, so a new peak of one model draws into room it has.
/// </summary>
public sealed class ZoomedOutAllocationTests
{
    const int Buildings = 30;
    const int MapSize = 20;

    static ProductionScene WarmZoomedOutTown()
    {
        var scene = new ProductionScene(Buildings, MapSize, searchPathsOnMainThread: true);
        WholeMapView.Show(scene.map, MapSize);
        // The far figures switch and every carrier walks out and back in view.
        scene.host.RunFrames(60 * 40);
        return scene;
    }

    [Fact]
    public void AWarmTownInViewAllocatesNoBytesAFrame()
    {
        using var scene = WarmZoomedOutTown();

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.host.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void EveryPileAtItsLargestAtOnceInViewAllocatesNoBytes()
    {
        using var scene = WarmZoomedOutTown();
        PilePeakAllocationTests.ShowEveryPileAtItsLargest(scene);

        // The first frame draws them all; then carriers drop and pick up again under the new peak.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.host.RunFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(scene.buildings, building => Assert.NotNull(building.outputPile!.currentObject));
        Assert.Equal(0, allocated);
    }
}
