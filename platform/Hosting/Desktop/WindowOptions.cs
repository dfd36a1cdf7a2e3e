namespace Platform.Hosting.Desktop;

/// <summary>How the desktop window opens; the title is the game's, so the caller always names it.</summary>
public sealed record WindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public required string title { get; init; }

    /// <summary>
    /// Wanted size in screen pixels; phone-like portrait by default. On a monitor where it would take more than
    /// <see cref="WindowSize.MaxScreenShare"/> of the height it opens smaller at the same aspect. The window can be resized.
    /// </summary>
    public int width { get; init; } = DefaultWidth;

    public int height { get; init; } = DefaultHeight;

    /// <summary>When set, the last frame drawn is written there as a PNG when the run ends.</summary>
    public string? screenshotPath { get; init; }
}
