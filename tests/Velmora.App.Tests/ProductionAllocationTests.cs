using Kestrune.UI;
using Platform.Scenes;
using Velmora.Bench;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>
/// A warm production town allocates nothing on the main thread, frame after frame: producers, carriers and their
/// walks, the walkers' updates and the render. Allocation is counted, not timed, so the figure is exact.
/// </summary>
/// <remarks>
/// Three things are left out, each for its own reason. The path-length query is the navigation graph's: here every
/// carrier asks a fixture that reads the same graph's cached lengths without allocating. The on-screen counters and
/// region price labels format new text on every balance change, and the starting house's population and tax cycles
/// update its labels; they are switched off.
/// </remarks>
public sealed class ProductionAllocationTests
{
    const int Buildings = 30;
    const int MapSize = 20;

    [Fact]
    public void AWarmTownAllocatesNoBytesAFrame()
    {
        using var scene = new ProductionScene(Buildings, MapSize, searchPathsOnMainThread: true);
        foreach (var counter in SceneManager.FindObjectsOfType<CurrencyIndicator>()) counter.enabled = false;
        foreach (var region in SceneManager.FindObjectsOfType<RegionView>()) region.enabled = false;
        foreach (var house in SceneManager.FindObjectsOfType<HouseBuilding>())
        {
            house.populationProducer!.isStopped = true;
            house.taxGenerator.producer!.isStopped = true;
        }
        foreach (var building in scene.buildings) MeasureFromCache(building);
        // Long enough for every carrier to walk out and back on its new transporter, and for pools to fill.
        scene.host.RunFrames(60 * 40);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.host.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>Gives the building's worker a new transporter that measures its walks through <see cref="CachedLength"/>.</summary>
    static void MeasureFromCache(ProductionBuilding building)
    {
        var worker = building.worker!;
        var graph = worker.navGraph!;
        worker.distanceDelegate = new CachedLength(graph).Measure;
        // A faint drops the transporter; the recovery makes the next one, which takes the new measure.
        building.Faint();
        building.Recover();
        Assert.NotNull(worker.transporter);
    }

    /// <summary>
    /// One carrier's path-length wait over the graph's cache, reused for every walk: a carrier waits on one length
    /// at a time. Empty values until the path is computed, then its length.
    /// </summary>
    sealed class CachedLength(NavigationGraph graph) : IEnumerable<float?>, IEnumerator<float?>
    {
        TileData? _from, _to;

        public float? Current { get; private set; }

        object? System.Collections.IEnumerator.Current => Current;

        public IEnumerable<float?> Measure(TileData from, TileData to)
        {
            _from = from;
            _to = to;
            Current = null;
            return this;
        }

        public IEnumerator<float?> GetEnumerator() => this;

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => this;

        public bool MoveNext()
        {
            var info = graph.GetPath(_from!, _to!);
            Current = info.path is { } path && path.IsDone() && info.length > 0f ? info.length : null;
            return true;
        }

        public void Reset() => Current = null;

        public void Dispose() { }
    }
}
