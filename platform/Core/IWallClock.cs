namespace Platform.Core;

/// <summary>The device's local date and time; wall-clock deadlines are saved in it, so tests replace it.</summary>
public interface IWallClock
{
    DateTime now { get; }
}
