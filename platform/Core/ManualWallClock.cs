namespace Platform.Core;

/// <summary>
/// A wall clock that moves only when told to: for tests and tools that replay time. It holds the instant in UTC;
/// <see cref="now"/> reads and sets it as local time in <see cref="timeZone"/> (the machine's unless one is chosen),
/// and changing the zone moves the local time, not the instant, as travelling with a device does.
/// </summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)) { }

    /// <param name="start">Local time in <paramref name="timeZone"/>, or a UTC instant.</param>
    public ManualWallClock(DateTime start, TimeZoneInfo? timeZone = null)
    {
        this.timeZone = timeZone ?? TimeZoneInfo.Local;
        now = start;
    }

    public TimeZoneInfo timeZone { get; set; }

    DateTime _utcNow;

    /// <summary>The instant; a set takes the ticks as UTC whatever their kind.</summary>
    public DateTime utcNow
    {
        get => _utcNow;
        set => _utcNow = DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    /// <summary>Local time in <see cref="timeZone"/>; a set is read as <see cref="ZonedTime.ToUtc"/> reads a saved time.</summary>
    public DateTime now
    {
        get => ZonedTime.ToLocal(utcNow, timeZone);
        set => utcNow = ZonedTime.ToUtc(value, timeZone);
    }

    /// <summary>Lets real time pass (negative: the clock is set back).</summary>
    public void Advance(TimeSpan by) => utcNow += by;

    public void Advance(double seconds) => utcNow += TimeSpan.FromSeconds(seconds);
}
