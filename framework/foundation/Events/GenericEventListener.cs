using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// Invokes its response with the channel whenever any channel fires, whatever its arguments; it listens from enable
/// to disable, or from creation to destruction with <c>_registerOnCreate</c>.
/// </summary>
public class GenericEventListener : ChannelListenerComponent<GenericEvent>
{
    [Serialized] SceneEvent<GenericEvent>? _response = new();

    public SceneEvent<GenericEvent> response => _response ??= new();

    protected override void OnListening(bool listening)
    {
        if (listening) response.AddListener(OnEventTriggered);
        else response.RemoveListener(OnEventTriggered);
    }

    protected virtual void OnEventTriggered(GenericEvent ev) { }

    private protected override void Register(GenericEvent channel) => channel.RegisterGenericListener(response.Invoke);

    private protected override void Unregister(GenericEvent channel) => channel.UnregisterGenericListener(response.Invoke);
}
