namespace Platform.Core;

/// <summary>How a game loop is set up: where content is read from and where everything written goes.</summary>
public sealed record PlatformOptions
{
    public const string DefaultApplicationFolder = "game";

    /// <summary>Name of the per-user folders under the XDG data and config homes (the game's own name).</summary>
    public string applicationFolder { get; init; } = DefaultApplicationFolder;

    /// <summary>Overrides the data folder (saves, log, preferences); null means the user's XDG folders.</summary>
    public string? dataDirectory { get; init; }

    /// <summary>Folder holding assets/, scenes/, templates/ and localization/.</summary>
    public string contentDirectory { get; init; } = "content";

    /// <summary>Opens accepted URLs; null uses the desktop's opener.</summary>
    public IUrlLauncher? urlLauncher { get; init; }

    /// <summary>The wall clock (the instant and the time zone) that wall-clock deadlines use; tests pass a manual one.</summary>
    public IWallClock wallClock { get; init; } = SystemWallClock.instance;

    /// <summary>Tells how the internet can be reached; tests pass a manual one.</summary>
    public IReachabilitySource reachability { get; init; } = NetworkInterfaceReachability.instance;

    /// <summary>Also write log lines to the console.</summary>
    public bool logToConsole { get; init; } = true;
}
