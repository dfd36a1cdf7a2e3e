using Kestrune.Common.Events;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Answers one tutorial step: its enter and its done. Enabled while the step is entered already, it answers the enter
/// at once, so a control shown late still picks up its step.
/// </summary>
public partial class StepEventListener : EventListenerBase<StepEvent, Callback<StepEvent>>
{
    [Serialized] Events? _events = new();

    public Events events => _events ??= new();

    protected override Callback<StepEvent> listener => OnInvoked;

    protected override void OnListening(bool listening)
    {
        if (listening && Event is { isEntered: true } step) OnInvoked(step);
    }

    /// <summary>Done raises the done response, entered the enter response.</summary>
    protected virtual void OnInvoked(StepEvent step)
    {
        if (step.isDone) events.onStepDone.Invoke(step);
        else if (step.isEntered) events.onStepEnter.Invoke(step);
    }
}
