using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// The running game's render settings that hosts read each frame. The 3D pass is drawn at <see cref="renderScale"/>
/// of the screen's size and stretched onto it; the 2D overlay and the UI stay at full size.
/// </summary>
public static class RenderPipeline
{
    public const float MinRenderScale = 0.1f;

    static readonly PerLoop<float> s_renderScale = new(static () => 1f);

    /// <summary>Share of the screen's width and height the 3D pass is drawn at, 0.1 to 1 (anything else is held there).</summary>
    public static float renderScale
    {
        get => s_renderScale.value;
        set => s_renderScale.value = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }

    /// <summary>A screen side scaled for the 3D pass: at least one pixel.</summary>
    public static int Scaled(int side) => Math.Max(1, (int)MathF.Round(side * renderScale, MidpointRounding.ToEven));
}
