using Kestrune.Common;
using Platform.Core;
using Platform.Events;
using Platform.Serialization;

namespace Velmora.UI;

/// <summary>Raises its response a number of whole seconds of game time after being triggered; triggering again restarts the wait.</summary>
public class TriggerWithDelay : ComponentInvoker
{
    public const int MaxDelay = 120;

    /// <summary>Whole seconds from the trigger to the response, 0 to 120; 0 responds at once.</summary>
    [Serialized] int _delay = 0;
    [Serialized] SceneEvent _response = new();

    // One delegate for every call, so a repeated trigger replaces the pending one instead of adding another.
    readonly Action _triggerResponse;

    public TriggerWithDelay() => _triggerResponse = TriggerResponse;

    public SceneEvent response => _response;

    public int delay
    {
        get => _delay;
        set => _delay = value;
    }

    public bool isPending => IsInvoked(_triggerResponse);

    protected override void Awake()
    {
        if (_delay is < 0 or > MaxDelay)
        {
            Log.Warning($"{sceneObject.name}: a trigger delay of {_delay} s is outside 0..{MaxDelay}; using {Math.Clamp(_delay, 0, MaxDelay)}.", this);
            _delay = Math.Clamp(_delay, 0, MaxDelay);
        }
    }

    public void Trigger() => Invoke(_triggerResponse, _delay);

    public void TriggerResponse() => _response.Invoke();

    protected override void OnDestroy() => CancelInvoke(_triggerResponse);
}
