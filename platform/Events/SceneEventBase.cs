using Platform.Core;
using Platform.Serialization;

namespace Platform.Events;

/// <summary>
/// What every scene event shares: persistent calls written in content (bound once to delegates after references
/// resolve) and the bookkeeping for run-time listeners. Each raise is guarded call by call.
/// </summary>
[Serializable]
public abstract class SceneEventBase
{
    List<PersistentCall> _calls = [];
    BoundCall[] _bound = [];
    bool _isBound = true;

    public int persistentCallCount => _calls.Count;

    public IReadOnlyList<PersistentCall> persistentCalls => _calls;

    public abstract int listenerCount { get; }

    public abstract void RemoveAllListeners();

    /// <summary>The event's own argument types, which a call without a constant receives.</summary>
    private protected abstract Type[] argumentTypes { get; }

    internal void SetPersistentCalls(List<PersistentCall> calls)
    {
        _calls = calls;
        _bound = [];
        _isBound = calls.Count == 0;
    }

    /// <summary>Binds every persistent call; the ones that match no method are reported and stay silent.</summary>
    internal void Bind(ContentErrors errors, string file)
    {
        var bound = new BoundCall[_calls.Count];
        for (int i = 0; i < bound.Length; i++)
        {
            var call = _calls[i];
            var binding = PersistentCallBinder.Bind(call, argumentTypes, out var error);
            if (error is not null) errors.Add(file, call.jsonPath, error);
            bound[i] = new BoundCall(call.target, binding);
        }
        _bound = bound;
        _isBound = true;
    }

    /// <summary>Copies the persistent calls of <paramref name="source"/>, with targets and references remapped, and binds them.</summary>
    internal void CopyCallsFrom(SceneEventBase source, Func<PlatformObject?, PlatformObject?> remap)
    {
        var calls = new List<PersistentCall>(source._calls.Count);
        foreach (var call in source._calls)
        {
            var argument = call.argument.kind == PersistentArgumentKind.Reference
                ? PersistentArgument.Reference(remap(call.argument.reference))
                : call.argument;
            calls.Add(new PersistentCall(remap(call.target), call.methodName, argument) { jsonPath = call.jsonPath });
        }
        SetPersistentCalls(calls);
        if (calls.Count > 0) Bind(new ContentErrors(), "(copy of an event)");
    }

    /// <summary>The bound calls; an event filled outside a content load binds on its first raise.</summary>
    private protected BoundCall[] boundCalls
    {
        get
        {
            if (!_isBound) Bind(new ContentErrors(), "(event bound at first raise)");
            return _bound;
        }
    }

    private protected static bool IsGone(in BoundCall call) => call.call is null || call.target is null || call.target.isDestroyed;

    private protected static void Report(Exception e, in BoundCall call) => Log.Exception(e, call.target);

    private protected static void Report(Exception e, Delegate listener) => Log.Exception(e, listener.Target as PlatformObject);
}
