using System.Diagnostics;
using Kestrune.IncrementalEngine;
using Platform.Hosting;

namespace Velmora.Bench;

/// <summary>Where a scene's frame goes, timed section by section over many frames at a benchmark's set-up.</summary>
internal static class FrameProfile
{
    /// <summary>
    /// Times whole frames, then the render step and the engine's dispatch on their own, over the same number of
    /// frames; the rest of a frame is component updates, routines and the start and destroy steps.
    /// </summary>
    public static string Describe(HeadlessHost host, int frames)
    {
        ArgumentNullException.ThrowIfNull(host);
        var render = host.loop.render ?? throw new InvalidOperationException("The headless host renders nothing.");
        var clock = Stopwatch.StartNew();
        host.RunFrames(frames);
        double frame = clock.Elapsed.TotalMilliseconds / frames;

        clock.Restart();
        for (int i = 0; i < frames; i++) render();
        double rendering = clock.Elapsed.TotalMilliseconds / frames;

        var engine = Engine.instance;
        clock.Restart();
        for (int i = 0; i < frames; i++) engine.DispatchFrame(HeadlessHost.DefaultFrameTime);
        double slice = clock.Elapsed.TotalMilliseconds / frames;

        var stats = host.loop.world.lastFrame;
        return $"profile over {frames} frames: frame {frame:F3} ms, of which render {rendering:F3} ms " +
            $"({stats.drawCalls} draw calls, {stats.instancesDrawn} instances, {stats.renderersCulled} culled), " +
            $"engine slice {slice:F3} ms ({engine.instanceCount} engine objects), the rest {frame - rendering - slice:F3} ms";
    }
}
