namespace Platform.Core;

/// <summary>The machine's clock, in the machine's time zone.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock instance = new();

#pragma warning disable RS0030 // This is the wall clock the rest of the code reads.
    public DateTime utcNow => DateTime.UtcNow;
#pragma warning restore RS0030

    public TimeZoneInfo timeZone => TimeZoneInfo.Local;
}
