using Platform.Core;
using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>A channel with two arguments.</summary>
public class Event<Arg1T, Arg2T> : EventBase<Callback<Arg1T, Arg2T>>
{
    [Serialized] SceneEvent<Arg1T, Arg2T>? _onInvoked = new();

    /// <summary>The channel's own editor-bound handlers, run after the callbacks.</summary>
    public SceneEvent<Arg1T, Arg2T> onInvoked => _onInvoked ??= new();

    /// <summary>
    /// Calls the callbacks most recent first, each guarded; then <see cref="onInvoked"/> and the generic
    /// listeners, unguarded, so their failures reach the raiser.
    /// </summary>
    public void Invoke(Arg1T arg1, Arg2T arg2)
    {
        int count = BeginRaise();
        try
        {
            for (int i = count - 1; i >= 0; i--)
            {
                if (ListenerAt(i) is not { } listener) continue;
                try { listener(arg1, arg2); }
                catch (Exception e) { Log.Exception(e, this); }
            }
        }
        finally { EndRaise(); }
        onInvoked.InvokeUnguarded(arg1, arg2);
        OnEventTriggered();
    }
}
