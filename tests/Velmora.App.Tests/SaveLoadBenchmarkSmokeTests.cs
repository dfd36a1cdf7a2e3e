using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>Runs the save benchmark's bodies once, so it keeps measuring a save that reads back whole.</summary>
public sealed class SaveLoadBenchmarkSmokeTests
{
    [Fact]
    public void SaveLoadBenchmarkBodiesWriteAScrambledStateThatLoadsBackWhole()
    {
        var benchmark = new SaveLoadBenchmark();
        benchmark.Setup();
        benchmark.loaded.cells.ForEach(c => c.tileState = -1);

        var saved = benchmark.Save();
        var loaded = benchmark.Load();

        Assert.Equal(new byte[] { 0, 0, 0, 0xFD }, saved[..4]);
        Assert.NotNull(benchmark.PlainLoad());
        Assert.NotEmpty(benchmark.PlainSave());
        Assert.Equal(benchmark.PlainSave().Length, benchmark.GeneratedSave());
        Assert.Equal(benchmark.state.cells.Count, benchmark.GeneratedLoad()!.cells.Count);
        Assert.Equal(SaveLoadBenchmark.CellCount, loaded.cells.Count);
        Assert.Equal(SaveLoadBenchmark.BuildingCount, loaded.buildings.Count);
        Assert.Equal(benchmark.state.cells.Select(c => (c.tileState, c.buildingName, c.q, c.r)), loaded.cells.Select(c => (c.tileState, c.buildingName, c.q, c.r)));
        Assert.Equal(benchmark.state.buildings.Select(b => (b.StorageAmount, b.Level, b.WorkerLevels[2])), loaded.buildings.Select(b => (b.StorageAmount, b.Level, b.WorkerLevels[2])));
    }

    // Allocation is counted, not timed: a save that boxed its numbers or copied its text twice would show here.
    [Fact]
    public void ASaveAllocatesLittleMoreThanTheBytesItReturns()
    {
        var benchmark = new SaveLoadBenchmark();
        benchmark.Setup();
        benchmark.Save();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var saved = benchmark.Save();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(allocated, saved.Length, saved.Length + 64 * 1024);
    }
}
