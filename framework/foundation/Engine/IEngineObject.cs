namespace Kestrune.IncrementalEngine;

/// <summary>An object of the simulated economy, updated by the engine once per slice.</summary>
public interface IEngineObject
{
    /// <summary>The registry key; an object reporting another object's identifier replaces it.</summary>
    long instanceId { get; }

    string name { get; }

    bool isDestroyed { get; }

    /// <summary>Called once, when the object enters the registry.</summary>
    void EngineStart();

    /// <summary>Called once per slice; the slice length is <see cref="Engine.deltaTime"/>.</summary>
    void EngineUpdate();

    /// <summary>
    /// How many bytes from its start the object's own update reads, which the walk asks for a few objects ahead
    /// (see Platform.Core.CacheHint). Read once, when the object enters the registry.
    /// </summary>
    int hintedBytes => Platform.Core.CacheHint.ObjectBytes;

    /// <summary>
    /// Asks for the memory the next update reads beyond the object itself (see Platform.Core.CacheHint); the
    /// walk calls it a couple of objects ahead of the one it updates. It must change nothing.
    /// </summary>
    void PrefetchUpdate() { }

    /// <summary>
    /// Asks for what the memory asked for in <see cref="PrefetchUpdate"/> points to; the walk calls it one object
    /// ahead, by when that memory has come. It must change nothing.
    /// </summary>
    void PrefetchUpdateFurther() { }

    void Destroy();
}
