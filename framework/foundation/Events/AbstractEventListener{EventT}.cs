using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// Connects an argument-less channel to an editor-bound response; subclasses add code in <see cref="OnEventTriggered"/>,
/// which runs through the response after the wired handlers.
/// </summary>
public abstract class AbstractEventListener<EventT> : EventListenerBase<EventT, Callback>
    where EventT : EventBase<Callback>
{
    [Serialized] SceneEvent? _response = new();

    public SceneEvent response => _response ??= new();

    protected override Callback listener => response.Invoke;

    protected override void OnListening(bool listening)
    {
        if (listening) response.AddListener(OnEventTriggered);
        else response.RemoveListener(OnEventTriggered);
    }

    protected virtual void OnEventTriggered() { }
}
