namespace Velmora.App;

/// <summary>What the process returns, for scripts and CI.</summary>
internal static class ExitCodes
{
    public const int Success = 0;

    /// <summary>
    /// The game could not start: no scene, no window, no usable project file or data folder, a scene or map that
    /// failed to load during start-up, or the screenshot failed.
    /// </summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong; the usage was printed.</summary>
    public const int Usage = 2;
}
