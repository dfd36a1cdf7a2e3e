using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// Listens to a badge: the flag reaches the response, the count reaches <c>_onCounterChanged</c>. Starting to
/// listen pings the badge so every listener hears the current state; stopping answers the response with false.
/// </summary>
// Just after default components, which set their badges up first.
[ExecutionOrder(InitializationManager.InitOrderJustAfterDefault)]
public class BadgeEventListener : AbstractEventListener<BadgeEvent, bool>
{
    [Serialized] SceneEvent<int>? _onCounterChanged = new();

    public SceneEvent<int> onCounterChanged => _onCounterChanged ??= new();

    protected override void OnEventTriggered(bool arg)
    {
        if (Event is { } badge) onCounterChanged.Invoke(badge.value);
    }

    protected override void OnListening(bool listening)
    {
        base.OnListening(listening);
        if (listening) Event?.Ping();
        else response.Invoke(false);
    }
}
