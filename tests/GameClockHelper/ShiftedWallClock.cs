using Platform.Core;

namespace GameClockHelper;

/// <summary>The machine's clock moved by a fixed offset, as if the player came back that much later.</summary>
internal sealed class ShiftedWallClock(TimeSpan offset) : IWallClock
{
    public DateTime utcNow => SystemWallClock.instance.utcNow + offset;

    public TimeZoneInfo timeZone => SystemWallClock.instance.timeZone;
}
