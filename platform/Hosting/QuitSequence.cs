using Platform.Core;

namespace Platform.Hosting;

/// <summary>
/// Ending a session the same way in every host: once quit is requested, tell the game (which may delay the quit
/// with a pending save), keep running frames until every delay has ended or the grace period is over.
/// </summary>
internal sealed class QuitSequence(double graceSeconds)
{
    double _startedAt = double.NaN;

    public bool started => !double.IsNaN(_startedAt);

    /// <summary>Call after each frame; true when the host should stop.</summary>
    public bool ShouldStop(double realtime)
    {
        if (!Application.quitRequested) return false;
        if (!started)
        {
            _startedAt = realtime;
            Application.BeginQuit();
        }
        if (Application.IsReadyToQuit()) return true;
        if (realtime - _startedAt < graceSeconds) return false;
        Log.Warning($"Quitting with work still pending after {graceSeconds:0.#} s.");
        return true;
    }
}
