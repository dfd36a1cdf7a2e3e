using Platform.Core;

namespace Kestrune.IncrementalEngine;

/// <summary>
/// The base of engine-updated objects. Constructing one queues it with the engine; it is started at the end of the
/// next dispatch and then updated once per slice until destroyed. Subclasses override the hooks.
/// </summary>
public abstract class EngineObject : IEngineObject
{
    // Identifiers come from a counter, not a hash: two objects must never share a registry key by chance.
    // They are process-local and never saved.
    static long s_lastInstanceId;

    readonly long _instanceId;
    bool _isDestroyed;
    // Made on first read: most objects are never asked their name, and a string per object is garbage per trip.
    string? _name;

    protected EngineObject()
    {
        _instanceId = Interlocked.Increment(ref s_lastInstanceId);
        Engine.instance.RegisterInstance(this);
    }

    public virtual long instanceId => _instanceId;

    public virtual string name
    {
        get => _name ??= $"EngineObject[{_instanceId}]";
        set => _name = value ?? "";
    }

    public virtual bool isDestroyed => _isDestroyed;

    /// <summary>
    /// Leaves the engine (at once, or at the end of the slice when called during one), then calls
    /// <see cref="OnEngineDestroy"/>. A second call repeats both.
    /// </summary>
    public virtual void Destroy()
    {
        Engine.instance.UnregisterInstance(this);
        _isDestroyed = true;
        OnEngineDestroy();
    }

    public virtual void EngineStart() => OnEngineStart();

    public virtual void EngineUpdate() => OnEngineUpdate(Engine.deltaTime);

    /// <summary>The first two cache lines by default; an object whose update reads fields further in says how far.</summary>
    public virtual int hintedBytes => CacheHint.ObjectBytes;

    /// <summary>Nothing by default; an object whose update reads other objects asks for them here.</summary>
    public virtual void PrefetchUpdate() { }

    /// <summary>Nothing by default; an object whose update reads objects through the ones it hinted asks for them here.</summary>
    public virtual void PrefetchUpdateFurther() { }

    protected virtual void OnEngineStart() { }

    protected virtual void OnEngineUpdate(float deltaTime) { }

    protected virtual void OnEngineDestroy() { }

    public override string ToString() => $"{name}: {GetType().Name}";
}
