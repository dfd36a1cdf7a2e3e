using Platform.Core;

namespace Platform.Rendering;

/// <summary>The running game's screen: width and height in pixels (origin bottom-left, y up) and density.</summary>
public static class Screen
{
    static ScreenInfo info => GameLoop.current?.screen ?? s_default;
    static readonly ScreenInfo s_default = new();

    public static int width => info.width;
    public static int height => info.height;
    public static float dpi => info.dpi;

    /// <summary>The screen area clear of cut-outs (pixels from the bottom-left); the whole screen unless one is set.</summary>
    public static Rect safeArea => info.safeArea ?? new Rect(0f, 0f, info.width, info.height);
}
