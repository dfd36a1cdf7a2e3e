namespace Platform.Rendering;

/// <summary>The size of the drawing surface in pixels and its density; the host keeps it current.</summary>
public sealed class ScreenInfo
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int width { get; set; } = DefaultWidth;
    public int height { get; set; } = DefaultHeight;

    /// <summary>
    /// The part of the screen clear of notches and rounded corners, in pixels from the bottom-left; null means the
    /// whole screen (a desktop window has no cut-outs; tests set one).
    /// </summary>
    public Rect? safeArea { get; set; }

    /// <summary>Dots per inch when the monitor reports its physical size, else 0.</summary>
    public float dpi { get; set; }
}
