using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>Answers several tutorial steps with one pair of responses, and can finish whichever of them is entered.</summary>
public class CompositeStepEventListener : Component
{
    [Serialized] StepEvent?[] _events = [];

    /// <summary>Listen from creation to destruction instead of from enable to disable.</summary>
    [Serialized] bool _registerOnAwake = false;

    [Serialized] SceneEvent<StepEvent>? _onStepEnter = new();
    [Serialized] SceneEvent<StepEvent>? _onStepDone = new();

    bool _listening;

    public SceneEvent<StepEvent> onStepEnter => _onStepEnter ??= new();

    public SceneEvent<StepEvent> onStepDone => _onStepDone ??= new();

    /// <summary>Finishes each step in order; only entered ones move on.</summary>
    public void DoNext()
    {
        foreach (var step in _events) step?.DoNext();
    }

    protected override void Awake()
    {
        if (_registerOnAwake) Listen(true);
    }

    protected override void OnEnable()
    {
        if (!_registerOnAwake) Listen(true);
    }

    protected override void OnDisable()
    {
        if (!_registerOnAwake) Listen(false);
    }

    protected override void OnDestroy()
    {
        if (_registerOnAwake) Listen(false);
    }

    protected virtual void OnInvoked(StepEvent step)
    {
        if (step.isDone) onStepDone.Invoke(step);
        else if (step.isEntered) onStepEnter.Invoke(step);
    }

    void Listen(bool listen)
    {
        if (_listening == listen) return;
        _listening = listen;
        foreach (var step in _events)
        {
            if (step is null) continue;
            if (listen) step.RegisterListener(OnInvoked);
            else step.UnregisterListener(OnInvoked);
        }
    }
}
