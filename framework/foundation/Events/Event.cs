using Platform.Core;
using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>A channel without arguments.</summary>
public class Event : EventBase<Callback>
{
    [Serialized] SceneEvent? _onInvoked = new();

    /// <summary>The channel's own editor-bound handlers, run after the callbacks.</summary>
    public SceneEvent onInvoked => _onInvoked ??= new();

    /// <summary>
    /// Calls the callbacks most recent first, each guarded; then <see cref="onInvoked"/> and the generic
    /// listeners, unguarded, so their failures reach the raiser.
    /// </summary>
    public void Invoke()
    {
        int count = BeginRaise();
        try
        {
            for (int i = count - 1; i >= 0; i--)
            {
                if (ListenerAt(i) is not { } listener) continue;
                try { listener(); }
                catch (Exception e) { Log.Exception(e, this); }
            }
        }
        finally { EndRaise(); }
        onInvoked.InvokeUnguarded();
        OnEventTriggered();
    }
}
