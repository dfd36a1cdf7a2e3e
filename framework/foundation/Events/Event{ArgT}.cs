using Platform.Core;
using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>A channel with one argument.</summary>
public class Event<ArgT> : EventBase<Callback<ArgT>>
{
    [Serialized] SceneEvent<ArgT>? _onInvoked = new();

    /// <summary>The channel's own editor-bound handlers, run after the callbacks.</summary>
    public SceneEvent<ArgT> onInvoked => _onInvoked ??= new();

    /// <summary>
    /// Calls the callbacks most recent first, each guarded; then <see cref="onInvoked"/> and the generic
    /// listeners, unguarded, so their failures reach the raiser.
    /// </summary>
    public void Invoke(ArgT arg)
    {
        int count = BeginRaise();
        try
        {
            for (int i = count - 1; i >= 0; i--)
            {
                if (ListenerAt(i) is not { } listener) continue;
                try { listener(arg); }
                catch (Exception e) { Log.Exception(e, this); }
            }
        }
        finally { EndRaise(); }
        onInvoked.InvokeUnguarded(arg);
        OnEventTriggered();
    }
}
