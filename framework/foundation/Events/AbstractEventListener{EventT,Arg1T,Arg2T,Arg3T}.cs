using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// Connects a three-argument channel to an editor-bound response; subclasses add code in <see cref="OnEventTriggered"/>,
/// which runs through the response after the wired handlers.
/// </summary>
public abstract class AbstractEventListener<EventT, Arg1T, Arg2T, Arg3T> : EventListenerBase<EventT, Callback<Arg1T, Arg2T, Arg3T>>
    where EventT : EventBase<Callback<Arg1T, Arg2T, Arg3T>>
{
    [Serialized] SceneEvent<Arg1T, Arg2T, Arg3T>? _response = new();

    public SceneEvent<Arg1T, Arg2T, Arg3T> response => _response ??= new();

    protected override Callback<Arg1T, Arg2T, Arg3T> listener => response.Invoke;

    protected override void OnListening(bool listening)
    {
        if (listening) response.AddListener(OnEventTriggered);
        else response.RemoveListener(OnEventTriggered);
    }

    protected virtual void OnEventTriggered(Arg1T arg1, Arg2T arg2, Arg3T arg3) { }
}
