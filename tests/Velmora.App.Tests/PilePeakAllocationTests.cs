using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>
/// A warm production town whose every pile, on the buildings and on the carriers, shows its largest model at the same
/// moment (more at once than play had asked for) still allocates nothing: the pile pools were sized as the buildings
/// and carriers were placed, not when a pile first needs a model.
/// </summary>
public sealed class PilePeakAllocationTests
{
    const int Buildings = 30;
    const int MapSize = 20;

    [Fact]
    public void EveryPileAtItsLargestAtOnceAllocatesNoBytes()
    {
        using var scene = new ProductionScene(Buildings, MapSize, searchPathsOnMainThread: true);
        scene.host.RunFrames(60 * 40);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ShowEveryPileAtItsLargest(scene);
        long changing = GC.GetAllocatedBytesForCurrentThread() - before;
        // The first frame draws more pile models of one kind than the renderer's kept batches ever held; growing
        // them is the renderer's matter. From then on carriers drop and pick up again under the new peak.
        scene.host.RunFrame();
        before = GC.GetAllocatedBytesForCurrentThread();
        scene.host.RunFrames(300);
        long playing = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(scene.buildings, building => Assert.NotNull(building.outputPile!.currentObject));
        Assert.Equal((0L, 0L), (changing, playing));
    }

    /// <summary>Every pile of the town, on the buildings and on the carriers, jumps to its largest model, allocating nothing itself.</summary>
    internal static void ShowEveryPileAtItsLargest(ProductionScene scene)
    {
        var buildings = scene.buildings;
        // Indexed: an enumerator over the read-only list would be counted too.
        for (int i = 0; i < buildings.Count; i++)
        {
            var building = buildings[i];
            var spawner = building.resource?.pileSpawner;
            Assert.NotNull(spawner);
            building.outputPile!.ChangeCounter(1e6, spawner, 1);
            building.worker!.carryingPile!.ChangeCounter(1e6, spawner, 1);
        }
    }
}
