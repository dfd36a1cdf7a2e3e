using Kestrune.UI;
using Platform.Scenes;
using Velmora.Bench;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>
/// The shipped production scene with everything on screen allocates nothing on the main thread once warm: the
/// currency counters counting after every bank change, the region price labels re-reading the bank, the starting
/// house's population and tax cycles, on top of the producers, carriers and their walks.
/// </summary>
public sealed class ProductionHudAllocationTests
{
    const int Buildings = 30;
    const int MapSize = 20;

    [Fact]
    public void AWarmTownWithItsHudAllocatesNoBytesAFrame()
    {
        using var scene = new ProductionScene(Buildings, MapSize, searchPathsOnMainThread: true);
        Assert.NotEmpty(SceneManager.FindObjectsOfType<CurrencyIndicator>());
        Assert.NotEmpty(SceneManager.FindObjectsOfType<RegionView>());
        scene.host.RunFrames(60 * 40);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.host.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
