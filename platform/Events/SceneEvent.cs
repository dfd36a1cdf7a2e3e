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

    public void Invoke()
    {
        foreach (var call in boundCalls)
        {
            if (IsGone(call)) continue;
            try { ((Action)call.call!)(); }
            catch (Exception e) { Report(e, call); }
        }
        foreach (var listener in _listeners.Snapshot())
        {
            try { listener(); }
            catch (Exception e) { Report(e, listener); }
        }
    }
}
