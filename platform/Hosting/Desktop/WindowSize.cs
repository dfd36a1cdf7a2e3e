namespace Platform.Hosting.Desktop;

/// <summary>The size a window opens at on a given monitor: plain arithmetic, so it can be checked without a display.</summary>
public static class WindowSize
{
    /// <summary>The share of the monitor's height a window may take, leaving room for a task bar and a title bar.</summary>
    public const double MaxScreenShare = 0.9;

    /// <summary>
    /// The wanted size, shrunk at its own aspect until it takes at most <see cref="MaxScreenShare"/> of the monitor's
    /// height and width. A window that already fits keeps its size (it is never blown up); a monitor that reports no
    /// size (0 or less) leaves the wanted size as it is. Neither side drops below one pixel.
    /// </summary>
    public static (int width, int height) Fit(int wantedWidth, int wantedHeight, int monitorWidth, int monitorHeight)
    {
        if (wantedWidth <= 0 || wantedHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(wantedWidth), $"Window size {wantedWidth}x{wantedHeight} must be positive.");
        if (monitorWidth <= 0 || monitorHeight <= 0) return (wantedWidth, wantedHeight);
        double scale = Math.Min(1d, MaxScreenShare * Math.Min((double)monitorHeight / wantedHeight, (double)monitorWidth / wantedWidth));
        if (scale >= 1d) return (wantedWidth, wantedHeight);
        // Rounded down, so the fitted window never passes the share it was fitted to.
        return (Math.Max(1, (int)(wantedWidth * scale)), Math.Max(1, (int)(wantedHeight * scale)));
    }
}
