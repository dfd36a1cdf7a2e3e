namespace Kestrune.IncrementalEngine;

/// <summary>The engine's simulated clock: the local time when the engine was made, advanced by every slice.</summary>
public sealed class EngineTime
{
    readonly DateTime _start;
    // Kept as elapsed seconds so thousands of sub-tick slices don't each round to a whole tick.
    double _elapsedSeconds;

    public EngineTime(DateTime start) => _start = start;

    public DateTime now => _start.AddSeconds(_elapsedSeconds);

    internal void Advance(float seconds) => _elapsedSeconds += seconds;
}
