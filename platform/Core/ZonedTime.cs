namespace Platform.Core;

/// <summary>
/// Local times of a zone to UTC instants and back, defined for every date so a saved time never throws: a local
/// time the spring switch skipped reads with the offset in force before it; one the autumn switch repeats reads as
/// its first occurrence (the offset before the switch too). The first and last dates stay themselves, since they
/// stand for "none" and "never"; times near them keep the zone's base offset, held within the calendar.
/// </summary>
public static class ZonedTime
{
    // Past every zone's offset from the ends of the calendar, where TimeZoneInfo's own lookups would overflow.
    static readonly long s_edgeTicks = TimeSpan.FromDays(2).Ticks;

    /// <summary>The UTC instant of <paramref name="local"/>, a wall time in <paramref name="zone"/>; a UTC time is kept.</summary>
    public static DateTime ToUtc(DateTime local, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        if (local.Kind == DateTimeKind.Utc) return local;
        // Read in the zone itself: a Local kind would have TimeZoneInfo convert from the machine's zone first.
        var wall = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (IsCalendarEnd(wall)) return DateTime.SpecifyKind(wall, DateTimeKind.Utc);
        return Shift(wall, -OffsetOfLocal(wall, zone), DateTimeKind.Utc);
    }

    /// <summary>The wall time in <paramref name="zone"/> at the instant <paramref name="utc"/> (its ticks read as UTC).</summary>
    public static DateTime ToLocal(DateTime utc, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        // The machine's zone gives local-kind times, as DateTime.Now does, so the runtime's own conversions agree.
        var kind = ReferenceEquals(zone, TimeZoneInfo.Local) ? DateTimeKind.Local : DateTimeKind.Unspecified;
        var instant = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        if (IsCalendarEnd(instant)) return DateTime.SpecifyKind(instant, kind);
        var offset = IsNearCalendarEnd(instant) ? zone.BaseUtcOffset : zone.GetUtcOffset(instant);
        return Shift(instant, offset, kind);
    }

    static TimeSpan OffsetOfLocal(DateTime wall, TimeZoneInfo zone)
    {
        if (IsNearCalendarEnd(wall)) return zone.BaseUtcOffset;
        if (zone.IsAmbiguousTime(wall)) return zone.GetAmbiguousTimeOffsets(wall).Max();
        if (zone.IsInvalidTime(wall)) return OffsetBeforeGap(wall, zone);
        return zone.GetUtcOffset(wall);
    }

    // Skipped hours are at most a day long; step back out of the gap and take the offset there.
    static TimeSpan OffsetBeforeGap(DateTime wall, TimeZoneInfo zone)
    {
        var before = wall;
        for (int hours = 0; hours < 48 && zone.IsInvalidTime(before); hours++) before = before.AddHours(-1);
        return zone.IsInvalidTime(before) ? zone.BaseUtcOffset : zone.GetUtcOffset(before);
    }

    static bool IsCalendarEnd(DateTime time) => time.Ticks == DateTime.MinValue.Ticks || time.Ticks == DateTime.MaxValue.Ticks;

    static bool IsNearCalendarEnd(DateTime time) => time.Ticks < s_edgeTicks || time.Ticks > DateTime.MaxValue.Ticks - s_edgeTicks;

    static DateTime Shift(DateTime time, TimeSpan by, DateTimeKind kind) =>
        new(Math.Clamp(time.Ticks + by.Ticks, DateTime.MinValue.Ticks + 1, DateTime.MaxValue.Ticks - 1), kind);
}
