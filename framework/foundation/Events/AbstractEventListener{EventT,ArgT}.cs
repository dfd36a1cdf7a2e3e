using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// Connects a one-argument channel to an editor-bound response; subclasses add code in <see cref="OnEventTriggered"/>,
/// which runs through the response after the wired handlers.
/// </summary>
public abstract class AbstractEventListener<EventT, ArgT> : EventListenerBase<EventT, Callback<ArgT>>
    where EventT : EventBase<Callback<ArgT>>
{
    [Serialized] SceneEvent<ArgT>? _response = new();

    public SceneEvent<ArgT> response => _response ??= new();

    protected override Callback<ArgT> listener => response.Invoke;

    protected override void OnListening(bool listening)
    {
        if (listening) response.AddListener(OnEventTriggered);
        else response.RemoveListener(OnEventTriggered);
    }

    protected virtual void OnEventTriggered(ArgT arg) { }
}
