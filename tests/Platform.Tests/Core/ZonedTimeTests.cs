using Platform.Core;
using static Platform.Tests.DaylightSavingZone;

namespace Platform.Tests.Core;

public sealed class ZonedTimeTests
{
    public static TheoryData<string, DateTime, DateTime> LocalTimes => new()
    {
        { "winter", new DateTime(2026, 1, 10, 12, 0, 0), Utc(1, 10, 11) },
        { "summer", new DateTime(2026, 7, 10, 12, 0, 0), Utc(7, 10, 10) },
        { "just before the spring gap", springSkip.AddMinutes(-1), Utc(3, 29, 0, 59) },
        // Skipped: read with the winter offset, as a clock running on through the gap would.
        { "in the spring gap", springSkip.AddMinutes(30), Utc(3, 29, 1, 30) },
        { "at the end of the spring gap", springSkip.AddHours(1), Utc(3, 29, 1) },
        // Repeated: always the first occurrence, still on summer time.
        { "at the start of the repeated hour", autumnRepeat, Utc(10, 25, 0) },
        { "in the repeated hour", autumnRepeat.AddMinutes(30), Utc(10, 25, 0, 30) },
        { "after the repeated hour", autumnRepeat.AddHours(1), Utc(10, 25, 2) },
    };

    [Theory]
    [MemberData(nameof(LocalTimes))]
    public void ALocalTimeReadsAsOneInstantEvenAtTheSwitches(string why, DateTime local, DateTime utc)
    {
        Assert.True(utc == ZonedTime.ToUtc(local, zone), why);
        // A saved time carries the local kind; it is still read in the clock's zone, not the machine's.
        Assert.True(utc == ZonedTime.ToUtc(DateTime.SpecifyKind(local, DateTimeKind.Local), zone), why);
        Assert.Equal(DateTimeKind.Utc, ZonedTime.ToUtc(local, zone).Kind);
    }

    [Theory]
    [InlineData(1, 10, 11, 0, 12, 0)]
    [InlineData(3, 29, 0, 59, 1, 59)]
    [InlineData(3, 29, 1, 0, 3, 0)]      // the clocks go forward
    [InlineData(10, 25, 0, 30, 2, 30)]   // the first 02:30
    [InlineData(10, 25, 1, 30, 2, 30)]   // and the second
    public void AnInstantShowsTheZonesLocalTime(int month, int day, int utcHour, int minute, int localHour, int localMinute)
    {
        var local = ZonedTime.ToLocal(Utc(month, day, utcHour, minute), zone);

        Assert.Equal(new DateTime(2026, month, day, localHour, localMinute, 0), local);
    }

    [Theory]
    [InlineData(0L)]                                       // the first date: "none"
    [InlineData(3155378975999999999L)]                     // the last: "never"
    [InlineData(1L)]
    [InlineData(3155378975999999998L)]
    [InlineData(36_000_000_000L)]                          // an hour into the calendar
    public void TheEndsOfTheCalendarConvertWithoutThrowing(long ticks)
    {
        foreach (var offset in new[] { -12, 0, 14 })
        {
            var fixedZone = TimeZoneInfo.CreateCustomTimeZone($"Test/{offset}", TimeSpan.FromHours(offset), "fixed", "fixed");
            var utc = ZonedTime.ToUtc(new DateTime(ticks), fixedZone);
            var local = ZonedTime.ToLocal(new DateTime(ticks, DateTimeKind.Utc), fixedZone);

            if (ticks == 0L || ticks == DateTime.MaxValue.Ticks) Assert.Equal((ticks, ticks), (utc.Ticks, local.Ticks));
            else Assert.True(utc.Ticks is > 0L and < 3155378975999999999L && local.Ticks is > 0L and < 3155378975999999999L, $"{ticks} at {offset} h");
        }
    }

    [Fact]
    public void AManualClockMovesRealTimeAndShowsItInItsZone()
    {
        var clock = new ManualWallClock(springSkip.AddMinutes(-30), zone);

        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal((Utc(3, 29, 1, 30), springSkip.AddHours(1.5)), (clock.utcNow, clock.now));

        // Travelling: the local time moves, the instant stays.
        clock.timeZone = TimeZoneInfo.Utc;
        Assert.Equal((Utc(3, 29, 1, 30), new DateTime(2026, 3, 29, 1, 30, 0)), (clock.utcNow, clock.now));
        Assert.Equal(DateTimeKind.Utc, clock.utcNow.Kind);
    }
}
