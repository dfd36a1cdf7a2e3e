using System.Globalization;
using Platform.Core;
using Platform.Rendering;

namespace Kestrune.Common;

public partial class PerformanceOptimizer
{
    const string AppliedPrefix = "Optimization applied: ";

    /// <summary>Draws the 3D pass at 1 / scale of the screen, unless the smaller side would drop to 480 pixels or less.</summary>
    public sealed class RendererScale(Quality quality, float scale) : Optimization(quality)
    {
        public float scale { get; } = scale;

        public override void Optimize()
        {
            if (!CanOptimize(1f / scale)) return;
            RenderPipeline.renderScale = 1f / scale;
            float applied = RenderPipeline.renderScale;
            Log.Info(string.Format(CultureInfo.InvariantCulture, AppliedPrefix + "resolution down to {0}x{1}",
                RoundHalfEven(applied * Screen.width), RoundHalfEven(applied * Screen.height)));
        }

        public override void Reset() => RenderPipeline.renderScale = 1f;

        /// <summary>Whether the screen's smaller side, scaled by <paramref name="renderScale"/>, stays above 480 pixels.</summary>
        public static bool CanOptimize(float renderScale) =>
            Math.Min(RoundHalfEven(Screen.width * renderScale), RoundHalfEven(Screen.height * renderScale)) > MIN_SCREEN_DIMENSION;
    }

    /// <summary>Turns the profile's bloom off; a profile without bloom is left as it is, silently.</summary>
    public sealed class BloomOff(Quality quality, PostProcessProfile? profile) : Optimization(quality)
    {
        public override void Optimize()
        {
            if (profile?.bloom is not { } bloom) return;
            bloom.active = false;
            Log.Info(AppliedPrefix + "bloom off");
        }

        public override void Reset()
        {
            if (profile?.bloom is { } bloom) bloom.active = true;
        }
    }

    public sealed class HardShadows(Quality quality, DirectionalLight light) : Optimization(quality)
    {
        public override void Optimize()
        {
            light.shadows = LightShadows.Hard;
            Log.Info(AppliedPrefix + "hard shadows");
        }

        public override void Reset() => light.shadows = LightShadows.Soft;
    }

    /// <summary>Aims for 30 frames a second, every second blank of a 60 Hz display.</summary>
    public sealed class VSyncEverySecondFrame(Quality quality) : Optimization(quality)
    {
        public override void Optimize()
        {
            Application.targetFrameRate = 30;
            Log.Info(AppliedPrefix + "vsync every second blank");
        }

        public override void Reset() => Application.targetFrameRate = 60;
    }

    /// <summary>Stops the camera drawing post-processing; with no camera there is nothing to switch.</summary>
    public sealed class PostProcessingOff(Quality quality, Camera? camera) : Optimization(quality)
    {
        public override void Optimize()
        {
            if (camera is null) return;
            camera.renderPostProcessing = false;
            Log.Info(AppliedPrefix + "post processing off");
        }

        public override void Reset()
        {
            if (camera is not null) camera.renderPostProcessing = true;
        }
    }

    /// <summary>Stops the camera drawing shadows; with no camera there is nothing to switch.</summary>
    public sealed class ShadowsOff(Quality quality, Camera? camera) : Optimization(quality)
    {
        public override void Optimize()
        {
            if (camera is null) return;
            camera.renderShadows = false;
            Log.Info(AppliedPrefix + "no shadows");
        }

        public override void Reset()
        {
            if (camera is not null) camera.renderShadows = true;
        }
    }

    static int RoundHalfEven(float value) => (int)Math.Round(value, MidpointRounding.ToEven);
}
