namespace Platform.Core;

/// <summary>The local wall clock of the running game (its options' clock), else the machine's.</summary>
public static class WallClock
{
    public static DateTime now => (GameLoop.current?.options.wallClock ?? SystemWallClock.instance).now;
}
