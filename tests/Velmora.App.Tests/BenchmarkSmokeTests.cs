using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>Runs each benchmark body once, so the benchmarks keep building and working between measurements.</summary>
public sealed class BenchmarkSmokeTests
{
    [Fact]
    public void UpdateDispatchBenchmarkBodiesReachEveryComponent()
    {
        var benchmark = new UpdateDispatchBenchmark();
        benchmark.Setup();
        try
        {
            benchmark.Dispatch();
            benchmark.DirectCalls();

            // One update in the set-up frame, one per body.
            Assert.Equal(UpdateDispatchBenchmark.ComponentCount, benchmark.tickers.Count);
            Assert.All(benchmark.tickers, t => Assert.Equal(3, t.ticks));
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
