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
        frames = Math.Max(1, frames);
        var benchmark = new ProductionFrameBenchmark { profileFrames = 0 };
        benchmark.SetupProduction();
        try
        {
            // Every frame timed on its own: on a shared machine the slow frames are the neighbours' doing, so the
            // fastest twentieth says most about the code and the median about the machine at the time.
            var times = new double[frames];
            var clock = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                clock.Restart();
                benchmark.ProductionFrame();
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            double At(double share) => times[Math.Min(frames - 1, (int)(share * frames))];
            Console.WriteLine($"// {frames} frames, ms a frame: 5th percentile {At(0.05):F3}, quartile {At(0.25):F3}, median {At(0.5):F3}, 95th percentile {At(0.95):F3}");
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
