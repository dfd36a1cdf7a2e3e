namespace Platform.Core;

/// <summary>
/// The device's clock: the instant now and the time zone it shows local time in. Spans and deadlines are measured
/// in UTC, so a daylight-saving switch or a zone change moves no deadline; saved local times are read through
/// <see cref="timeZone"/> (see <see cref="ZonedTime"/>). Tests replace it.
/// </summary>
public interface IWallClock
{
    /// <summary>Now, as a UTC instant.</summary>
    DateTime utcNow { get; }

    /// <summary>The zone of the device's local time.</summary>
    TimeZoneInfo timeZone { get; }
}
