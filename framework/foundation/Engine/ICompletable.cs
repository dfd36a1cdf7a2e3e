namespace Kestrune.IncrementalEngine;

/// <summary>Something a <see cref="CompletionTask"/> can wait for.</summary>
public interface ICompletable
{
    bool IsCompleted();
}
