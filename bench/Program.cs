using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Velmora.Bench;

internal static class Program
{
    static void Main(string[] args)
    {
        // "--run-production N" sets the production scene up and runs N frames outside BenchmarkDotNet, for a
        // profiler to attach to.
        if (args is ["--run-production", var frames])
        {
            RunProduction(int.Parse(frames, CultureInfo.InvariantCulture));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    static void RunProduction(int frames)
    {
        var benchmark = new ProductionFrameBenchmark { profileFrames = 0 };
        benchmark.SetupProduction();
        try
        {
            // Rounds of a tenth of the frames each: the machine's noise shows as the spread between them.
            int rounds = Math.Max(1, Math.Min(10, frames));
            var perRound = new double[rounds];
            var clock = new Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                clock.Restart();
                for (int i = 0; i < frames / rounds; i++) benchmark.ProductionFrame();
                perRound[r] = clock.Elapsed.TotalMilliseconds / (frames / rounds);
            }
            Array.Sort(perRound);
            Console.WriteLine($"// {frames} frames, ms a frame: fastest round {perRound[0]:F3}, median {perRound[rounds / 2]:F3}, slowest {perRound[^1]:F3}");
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
