namespace Platform.Core;

/// <summary>The machine's local time.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock instance = new();

    public DateTime now => DateTime.Now;
}
