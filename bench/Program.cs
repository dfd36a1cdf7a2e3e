using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Velmora.Bench;

internal static class Program
{
    static void Main(string[] args)
    {
        // "--run-production N" and "--run-construction N" set that scene up and run N frames outside
        // BenchmarkDotNet, for a profiler to attach to ("--run-production N --zoomed-out" with the whole city in
        // view). "--offline-accuracy" (or its "--short" form) measures the offline simulation's estimate against a
        // replay.
        switch (args)
        {
            case ["--run-production", var frames]:
                var production = new ProductionFrameBenchmark { profileFrames = 0 };
                RunFrames(Count(frames), production.SetupProduction, production.ProductionFrame, production.Cleanup);
                return;
            case ["--run-production", var frames, "--zoomed-out"]:
                var zoomedOut = new ProductionFrameBenchmark { profileFrames = 0 };
                RunFrames(Count(frames), () => ZoomOut(zoomedOut), zoomedOut.ProductionFrame, zoomedOut.Cleanup);
                return;
            case ["--offline-accuracy"]:
                OfflineAccuracy.RunTimed(Console.Out, shortForm: false);
                return;
            case ["--offline-accuracy", "--short"]:
                OfflineAccuracy.RunTimed(Console.Out, shortForm: true);
                return;
            case ["--run-construction", var frames]:
                var construction = new ConstructionFrameBenchmark { profileFrames = 0 };
                RunFrames(Count(frames), construction.SetupConstruction, construction.ConstructionFrame, construction.Cleanup);
                return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    // The production scene with the whole city in view.
    static void ZoomOut(ProductionFrameBenchmark production)
    {
        production.SetupProduction();
        WholeMapView.Show(production.scene!.map, production.mapSize);
        production.scene.host.RunFrames(2);
    }

    static int Count(string frames) => Math.Max(1, int.Parse(frames, CultureInfo.InvariantCulture));

    static void RunFrames(int frames, Action setup, Action frame, Action cleanup)
    {
        setup();
        try
        {
            // Every frame timed on its own: on a shared machine the slow frames are the neighbours' doing, so the
            // fastest twentieth says most about the code and the median about the machine at the time.
            var times = new double[frames];
            var clock = new Stopwatch();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                clock.Restart();
                frame();
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Array.Sort(times);
            double At(double share) => times[Math.Min(frames - 1, (int)(share * frames))];
            Console.WriteLine($"// {frames} frames, ms a frame: 5th percentile {At(0.05):F3}, quartile {At(0.25):F3}, median {At(0.5):F3}, " +
                $"95th percentile {At(0.95):F3}; {allocated / frames:N0} B allocated a frame");
        }
        finally
        {
            cleanup();
        }
    }
}
