namespace Platform.Core;

/// <summary>The machine's local time.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock instance = new();

#pragma warning disable RS0030 // This is the wall clock the rest of the code reads.
    public DateTime now => DateTime.Now;
#pragma warning restore RS0030
}
