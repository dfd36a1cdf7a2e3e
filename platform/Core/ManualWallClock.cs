namespace Platform.Core;

/// <summary>A wall clock that moves only when told to: for tests and tools that replay time.</summary>
public sealed class ManualWallClock(DateTime start) : IWallClock
{
    public ManualWallClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)) { }

    public DateTime now { get; set; } = start;

    public void Advance(TimeSpan by) => now += by;

    public void Advance(double seconds) => now += TimeSpan.FromSeconds(seconds);
}
