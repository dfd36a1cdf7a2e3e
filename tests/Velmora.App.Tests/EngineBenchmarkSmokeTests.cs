/*
 * Calls the engine benchmarks' bodies once each and checks by tick counters that the work really
 * reached the objects. Each test sets a benchmark up, runs its bodies in a row on the same objects
 * and cleans up even when an assertion fails. The counters add up across bodies, so the expected
 * number is the updates per body times the bodies run.
 */
using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>Runs each engine benchmark body once, so the benchmarks keep building and working between measurements.</summary>
public sealed class EngineBenchmarkSmokeTests
{
    [Fact]
    public void EngineSliceBenchmarkBodiesReachEveryObject()
    {
        var benchmark = new EngineSliceBenchmark();
        benchmark.Setup();
        try
        {
            benchmark.DispatchSlice();
            benchmark.DirectCalls();

            // Objects join in the set-up slice without an update; one update per body.
            Assert.Equal(EngineSliceBenchmark.ObjectCount, benchmark.tickers.Count);
            // Two bodies with one update each; a body that skipped an object would leave it at 1.
            Assert.All(benchmark.tickers, t => Assert.Equal(2, t.ticks));
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    [Fact]
    public void EngineSliceBenchmarkFourTypeBodiesReachEveryObject()
    {
        var benchmark = new EngineSliceBenchmark();
        benchmark.SetupFourTypes();
        try
        {
            benchmark.DispatchFourTypes();
            benchmark.GuardedFourTypes();
            benchmark.DirectFourTypes();

            Assert.Equal(EngineSliceBenchmark.ObjectCount, benchmark.stands.Count);
            // Guards the mix itself: with fewer distinct types the benchmark would no longer
            // measure dispatch over four.
            Assert.Equal(4, benchmark.stands.Select(s => s.GetType()).Distinct().Count());
            // Dispatched, guarded and direct calls each add one tick, which makes three.
            Assert.All(benchmark.stands, s => Assert.Equal(3, s.ticks));
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    [Fact]
    public void EngineFrameBenchmarkBodiesDispatchTheSameSlices()
    {
        var benchmark = new EngineFrameBenchmark();
        benchmark.Setup();
        try
        {
            int slices = benchmark.slices.Count;
            // 50 × 1/60 s is about 25 steps of 1/30 s.
            Assert.InRange(slices, 25, 26);
            // Taken as a baseline, so ticks gathered before the bodies run do not count.
            int before = benchmark.tickers[0].ticks;

            benchmark.DispatchFrame();
            benchmark.DispatchSlices();

            // Both bodies must run the same number of slices: with 25 slices, each object gains 50
            // ticks. The first object's baseline serves for the rest, so this also requires equal
            // counts.
            Assert.All(benchmark.tickers, t => Assert.Equal(before + 2 * slices, t.ticks));
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
