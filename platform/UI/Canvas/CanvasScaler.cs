using System.Numerics;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// Sets its root canvas's scale from the window size. Scaling with the screen, the canvas is laid out for
/// <see cref="referenceResolution"/> and grows with the window's width (<see cref="matchWidthOrHeight"/> 0), its
/// height (1), or a blend between them taken on a logarithmic scale, so halving one side and doubling the other
/// meets at 1.
/// </summary>
[RequireComponent(typeof(Canvas))]
public class CanvasScaler : Component
{
    /// <summary>The phone held upright the UI is designed for.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;

    /// <summary>The canvas scale in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    [Positive] public float scaleFactor = 1f;

    public Vector2 referenceResolution = DefaultReferenceResolution;

    [Range(0f, 1f)] public float matchWidthOrHeight;

    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    /// <summary>The canvas scale for a window of this size in pixels.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f
            || screenSize.X <= 0f || screenSize.Y <= 0f)
            return scaleFactor > 0f ? scaleFactor : 1f;
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float widthLog = MathF.Log2(screenSize.X / referenceResolution.X);
        float heightLog = MathF.Log2(screenSize.Y / referenceResolution.Y);
        return MathF.Pow(2f, widthLog + (heightLog - widthLog) * match);
    }
}
