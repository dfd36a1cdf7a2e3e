using Kestrune.UI;
using Platform.Scenes;
using Velmora.Bench;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>
/// A warm production town allocates nothing on the main thread, frame after frame: producers, carriers and their
/// walks, the walkers' updates and the render, and with everything on screen also the currency counters counting
/// after every bank change, the region price labels re-reading the bank and the starting house's population and tax
/// cycles. Allocation is counted, not timed, so the figure is exact.
/// </summary>
public sealed class ProductionAllocationTests
{
    const int Buildings = 30;
    const int MapSize = 20;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWarmTownAllocatesNoBytesAFrame(bool withHud)
    {
        using var scene = new ProductionScene(Buildings, MapSize, searchPathsOnMainThread: true);
        Assert.NotEmpty(SceneManager.FindObjectsOfType<CurrencyIndicator>());
        Assert.NotEmpty(SceneManager.FindObjectsOfType<RegionView>());
        // Without the HUD and the house cycles the walks are shown alone.
        if (!withHud)
        {
            foreach (var counter in SceneManager.FindObjectsOfType<CurrencyIndicator>()) counter.enabled = false;
            foreach (var region in SceneManager.FindObjectsOfType<RegionView>()) region.enabled = false;
            foreach (var house in SceneManager.FindObjectsOfType<HouseBuilding>())
            {
                house.populationProducer!.isStopped = true;
                house.taxGenerator.producer!.isStopped = true;
            }
        }
        // Long enough for every carrier to walk out and back, for every path length to be cached and pools to fill.
        scene.host.RunFrames(60 * 40);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.host.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
