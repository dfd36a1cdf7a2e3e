namespace Platform.Core;

/// <summary>The wall clock of the running game (its options' clock), else the machine's.</summary>
public static class WallClock
{
    public static IWallClock current => GameLoop.current?.options.wallClock ?? SystemWallClock.instance;

    /// <summary>Now, as a UTC instant: what spans and deadlines are measured in.</summary>
    public static DateTime utcNow => DateTime.SpecifyKind(current.utcNow, DateTimeKind.Utc);

    /// <summary>Now, as the device's local time: for display and for the saved local-time format.</summary>
    public static DateTime now
    {
        get
        {
            var clock = current;
            return ZonedTime.ToLocal(clock.utcNow, clock.timeZone);
        }
    }

    /// <summary>The instant a local time (saved, or shown) stands for, in the clock's zone; a UTC time is kept.</summary>
    public static DateTime ToUtc(DateTime local) => ZonedTime.ToUtc(local, current.timeZone);

    /// <summary>The clock's local time at a UTC instant.</summary>
    public static DateTime ToLocal(DateTime utc) => ZonedTime.ToLocal(utc, current.timeZone);
}
