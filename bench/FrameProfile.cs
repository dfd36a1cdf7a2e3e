using System.Diagnostics;
using Kestrune.IncrementalEngine;
using Platform.Hosting;

namespace Velmora.Bench;

/// <summary>Where a scene's frame goes, timed section by section over many frames at a benchmark's set-up.</summary>
internal static class FrameProfile
{
    /// <summary>
    /// Times whole frames, and the render step inside those same live frames (the host's render hook wrapped in a
    /// clock, so it draws what each frame moved), then the engine's dispatch on its own over as many frames; the rest
    /// of a frame is component updates, routines and the start and destroy steps.
    /// </summary>
    public static string Describe(HeadlessHost host, int frames)
    {
        ArgumentNullException.ThrowIfNull(host);
        var render = host.loop.render ?? throw new InvalidOperationException("The headless host renders nothing.");
        var rendering = new Stopwatch();
        host.loop.render = () =>
        {
            rendering.Start();
            try
            {
                render();
            }
            finally
            {
                rendering.Stop();
            }
        };
        var clock = Stopwatch.StartNew();
        try
        {
            host.RunFrames(frames);
        }
        finally
        {
            host.loop.render = render;
        }
        double frame = clock.Elapsed.TotalMilliseconds / frames;
        double drawing = rendering.Elapsed.TotalMilliseconds / frames;

        var engine = Engine.instance;
        clock.Restart();
        for (int i = 0; i < frames; i++) engine.DispatchFrame(HeadlessHost.DefaultFrameTime);
        double slice = clock.Elapsed.TotalMilliseconds / frames;

        var stats = host.loop.world.lastFrame;
        return $"profile over {frames} frames: frame {frame:F3} ms, of which render {drawing:F3} ms " +
            $"({stats.drawCalls} draw calls, {stats.instancesDrawn} instances, {stats.renderersCulled} culled), " +
            $"engine slice {slice:F3} ms ({engine.instanceCount} engine objects), the rest {frame - drawing - slice:F3} ms";
    }
}
