namespace Platform.Events;

/// <summary>An event with two arguments: persistent calls from content (a constant, or the event's own arguments), then run-time listeners.</summary>
[Serializable]
public class SceneEvent<T1, T2> : SceneEventBase
{
    static readonly Type[] s_arguments = [typeof(T1), typeof(T2)];

    readonly ListenerList<Action<T1, T2>> _listeners = new();

    public override int listenerCount => _listeners.count;

    private protected override Type[] argumentTypes => s_arguments;

    public void AddListener(Action<T1, T2> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => _listeners.Remove(listener);

    public override void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the bound calls, then the listeners; a failing call is logged and the rest still run.</summary>
    public void Invoke(T1 arg1, T2 arg2) => Raise(arg1, arg2, guarded: true);

    /// <summary>The same calls, but the first failure stops the raise and reaches the caller.</summary>
    public void InvokeUnguarded(T1 arg1, T2 arg2) => Raise(arg1, arg2, guarded: false);

    void Raise(T1 arg1, T2 arg2, bool guarded)
    {
        foreach (var call in boundCalls)
        {
            if (IsGone(call)) continue;
            try
            {
                if (call.call is Action<T1, T2> passing) passing(arg1, arg2);
                else ((Action)call.call!)();
            }
            catch (Exception e) when (guarded) { Report(e, call); }
        }
        foreach (var listener in _listeners.Snapshot())
        {
            try { listener(arg1, arg2); }
            catch (Exception e) when (guarded) { Report(e, listener); }
        }
    }
}
