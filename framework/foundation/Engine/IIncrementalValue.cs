namespace Kestrune.IncrementalEngine;

/// <summary>A fill level that accepts and gives amounts, reporting the part actually moved.</summary>
public interface IIncrementalValue
{
    quark Decrement(quark amount);

    quark Increment(quark amount);

    quark capacity { get; }

    quark fill { get; }

    quark remaining { get; }
}
