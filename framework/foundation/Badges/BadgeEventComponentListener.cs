using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>A badge component that answers its own badge's changes with a flag response and the new count.</summary>
public class BadgeEventComponentListener : BadgeEventComponent
{
    [Serialized] SceneEvent<bool>? _response = new();
    [Serialized] SceneEvent<int>? _onCounterChanged = new();

    public SceneEvent<bool> response => _response ??= new();

    public SceneEvent<int> onCounterChanged => _onCounterChanged ??= new();

    protected override void Awake()
    {
        base.Awake();
        semaphore.RegisterListener(OnEventTriggered);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        semaphore.UnregisterListener(OnEventTriggered);
    }

    protected virtual void OnEventTriggered(bool arg)
    {
        response.Invoke(arg);
        onCounterChanged.Invoke(semaphore.value);
    }
}
