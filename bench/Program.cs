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
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) benchmark.ProductionFrame();
            Console.WriteLine($"// {frames} frames, {clock.Elapsed.TotalMilliseconds / frames:F3} ms a frame");
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
