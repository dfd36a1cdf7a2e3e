namespace Platform.Tests;

/// <summary>
/// A time zone with daylight saving that runs the same on any machine: UTC+1, and UTC+2 from the last Sunday of
/// March at 02:00 (02:00-03:00 skipped) to the last Sunday of October at 03:00 (02:00-03:00 repeated). In 2026
/// those are 29 March and 25 October. Shared by the test projects that need a clock across a switch.
/// </summary>
internal static class DaylightSavingZone
{
    public static readonly TimeZoneInfo zone = TimeZoneInfo.CreateCustomTimeZone(
        "Test/Daylight", TimeSpan.FromHours(1), "Test Daylight", "Test Standard", "Test Summer",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    /// <summary>Local 02:00 on the day the clocks go forward: the hour from here does not exist.</summary>
    public static readonly DateTime springSkip = new(2026, 3, 29, 2, 0, 0);

    /// <summary>Local 02:00 on the day the clocks go back: the hour from here happens twice.</summary>
    public static readonly DateTime autumnRepeat = new(2026, 10, 25, 2, 0, 0);

    /// <summary>A UTC instant from its parts.</summary>
    public static DateTime Utc(int month, int day, int hour, int minute = 0) => new(2026, month, day, hour, minute, 0, DateTimeKind.Utc);
}
