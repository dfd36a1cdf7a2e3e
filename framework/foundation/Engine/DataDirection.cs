namespace Kestrune.IncrementalEngine;

/// <summary>Which way a processor moves an amount relative to its property.</summary>
public enum DataDirection
{
    /// <summary>Take out of the property.</summary>
    Pull = 0,

    /// <summary>Put into the property.</summary>
    Push = 1,
}
