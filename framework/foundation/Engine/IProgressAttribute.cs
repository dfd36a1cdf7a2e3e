namespace Kestrune.IncrementalEngine;

/// <summary>Something that reports how far along it is, from 0 to 1.</summary>
public interface IProgressAttribute
{
    float progress { get; }
}
