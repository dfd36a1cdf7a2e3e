using Velmora.Bench;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>Runs the tile change benchmark's bodies once: each queued tile is dispatched once however often it changed, one a frame.</summary>
public sealed class TileChangeBenchmarkSmokeTests
{
    [Fact]
    public void EachTileChangedTwiceIsDispatchedOnceAndTheDirectWritesSetEveryTile()
    {
        var benchmark = new TileChangeBenchmark();
        benchmark.Setup();
        try
        {
            benchmark.QueuedTileChanges();
            // The first tile's first change goes at once, idle as the queue is; its second change queues it again.
            Assert.Equal(TileChangeBenchmark.TileCount + 1, benchmark.spawned);
            Assert.Equal(0, benchmark.territory!.pendingTileUpdates);
            Assert.Null(benchmark.territory.WaitForTileUpdates());
            Assert.Equal(TileChangeBenchmark.TileCount, benchmark.steps);
            Assert.All(benchmark.tiles, tile => Assert.Equal(TileState.FREE, tile.state));

            benchmark.DirectTileStateWrites();
            Assert.All(benchmark.tiles, tile => Assert.Equal(TileState.DISCOVERED, tile.state));
            Assert.Equal(TileChangeBenchmark.TileCount + 1, benchmark.spawned); // no listener hears a direct write
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
