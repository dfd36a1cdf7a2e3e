using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>Runs the event benchmark's bodies once, so they keep building and doing the same work.</summary>
public sealed class EventBenchmarkSmokeTests
{
    [Fact]
    public void RaiseAndBaselineReachEveryCallbackOnce()
    {
        var benchmark = new EventRaiseBenchmark();
        benchmark.Setup();

        benchmark.Raise();
        Assert.Equal(EventRaiseBenchmark.ListenerCount, benchmark.total);

        benchmark.DirectCalls();
        Assert.Equal(2 * EventRaiseBenchmark.ListenerCount, benchmark.total);
    }
}
