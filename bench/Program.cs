using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Velmora.Bench;

internal static class Program
{
    static void Main(string[] args)
    {
        // "--run-production N" and "--run-construction N" set that scene up and run N frames outside
        // BenchmarkDotNet, for a profiler to attach to; the production run optionally takes a building count and a
        // map size after N, to see how a frame grows with the city, and "--zoomed-out" last for the whole city in
        // view. "--offline-accuracy" (or its "--short" form) measures the offline simulation's estimate against a
        // replay. "--run-canvas N" runs N of the canvas benchmark's dirty frames, likewise for a profiler.
        switch (args)
        {
            case ["--run-production", var frames, .. var rest] when ProductionArguments(rest) is { } size:
                var production = new ProductionFrameBenchmark { profileFrames = 0 };
                if (size.Length > 0) production.buildingCount = Count(size[0]);
                if (size.Length > 1) production.mapSize = Count(size[1]);
                if (size.Length < rest.Length) production.view = ProductionFrameBenchmark.View.ZoomedOut;
                RunFrames(Count(frames), production.SetupProduction, production.ProductionFrame, production.Cleanup);
                return;
            case ["--run-canvas", var frames]:
                var canvas = new CanvasFrameBenchmark();
                RunFrames(Count(frames), canvas.Setup, () => canvas.DirtyFrame(), canvas.Cleanup);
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

    // Up to a building count and a map size, then optionally "--zoomed-out"; anything else is no production run.
    static string[]? ProductionArguments(string[] rest)
    {
        int sizes = rest.Length > 0 && rest[^1] == "--zoomed-out" ? rest.Length - 1 : rest.Length;
        if (sizes > 2 || rest.Take(sizes).Any(a => !int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out _))) return null;
        return rest[..sizes];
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
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            var paused = GC.GetTotalPauseDuration();
            for (int i = 0; i < frames; i++)
            {
                clock.Restart();
                frame();
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            // Collections and heap beside the times: a frame that grows faster than the city while the collector
            // stays idle is paying for memory the frame walks, not for garbage.
            Console.WriteLine($"// GC over the timed frames: {GC.CollectionCount(0) - gen0} gen-0, {GC.CollectionCount(1) - gen1} gen-1, " +
                $"{GC.CollectionCount(2) - gen2} gen-2, paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1} ms; heap {GC.GetGCMemoryInfo().HeapSizeBytes >> 20} MB");
            Array.Sort(times);
            double At(double share) => times[Math.Min(frames - 1, (int)(share * frames))];
            Console.WriteLine($"// {frames} frames, ms a frame: 5th percentile {At(0.05):F3}, quartile {At(0.25):F3}, median {At(0.5):F3}, " +
                $"95th percentile {At(0.95):F3}");
            // The main thread's allocation over the timed frames, last and alone, for scripts to read.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated {Math.Round((double)allocated / frames):F0} B a frame"));
        }
        finally
        {
            cleanup();
        }
    }
}
