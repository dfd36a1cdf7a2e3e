/*
 * Checks, for seeds 0 to 49, that the benchmark's float-weighted pick and its pool draw choose the
 * same currency object when both start from the same random seed.
 */
using CommonUtil = Kestrune.Common.Util;
using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>Runs the reward draw benchmark's bodies, so both keep building and measure the same pick.</summary>
public sealed class RewardDrawBenchmarkSmokeTests
{
    [Fact]
    public void FromTheSameSourceThePoolDrawPicksTheCandidateThePlainPickDoes()
    {
        var benchmark = new RewardDrawBenchmark();
        benchmark.Setup();
        try
        {
            for (int seed = 0; seed < 50; seed++)
            {
                CommonUtil.SeedRandom(seed);
                int index = benchmark.WeightedPickOverFloats();
                // Seeding again rewinds the shared random source; without it the second pick would
                // carry on from wherever the first one left it.
                CommonUtil.SeedRandom(seed);
                Assert.Same(benchmark.items[index].currency, benchmark.PoolDraw());
            }
        }
        finally
        {
            benchmark.Cleanup();
            CommonUtil.SeedRandom(Environment.TickCount);
        }
    }
}
