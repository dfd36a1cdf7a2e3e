namespace Platform.Events;

/// <summary>An event without arguments: persistent calls from content, then run-time listeners.</summary>
[Serializable]
public class SceneEvent : SceneEventBase
{
    static readonly Type[] s_arguments = [];

    readonly ListenerList<Action> _listeners = new();

    public override int listenerCount => _listeners.count;

    private protected override Type[] argumentTypes => s_arguments;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public override void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the bound calls, then the listeners; a failing call is logged and the rest still run.</summary>
    public void Invoke() => Raise(guarded: true);

    /// <summary>The same calls, but the first failure stops the raise and reaches the caller.</summary>
    public void InvokeUnguarded() => Raise(guarded: false);

    void Raise(bool guarded)
    {
        foreach (var call in boundCalls)
        {
            if (IsGone(call)) continue;
            try { ((Action)call.call!)(); }
            catch (Exception e) when (guarded) { Report(e, call); }
        }
        foreach (var listener in _listeners.Snapshot())
        {
            try { listener(); }
            catch (Exception e) when (guarded) { Report(e, listener); }
        }
    }
}
