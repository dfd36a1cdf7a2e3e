namespace Kestrune.IncrementalEngine;

/// <summary>A speed in units per second; engine timers count down by it.</summary>
public interface ISpeedAttribute
{
    float speed { get; }
}
