namespace Kestrune.IncrementalEngine;

/// <summary>A rate in units per second, such as a producer's output.</summary>
public interface IPowerAttribute
{
    double power { get; }
}
