using Kestrune.Common;
using Kestrune.Common.Events;
using Platform.Events;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// One tutorial step, a channel the UI listens to: entering it tells the guide or the popup to show it, finishing it
/// (<see cref="DoNext"/>) tells them it is done and enters the step chained after it. The action that owns a chain
/// links its steps through <see cref="Next"/>.
/// </summary>
public partial class StepEvent : EventBase<Callback<StepEvent>>
{
    /// <summary>A message step: shown as text, and UI controls may move on to the next step by themselves.</summary>
    [Serialized] public bool IsMessage;

    /// <summary>The message is not shown automatically; whoever listens handles it.</summary>
    [Serialized] public bool OverrideMessageHandling;

    /// <summary>Read by the guide: whether a price button it lifts may show a zero price.</summary>
    [Serialized] public bool ZeroCurrencyButton = true;

    [Serialized] public LocalizableString LocalizedText;

    [Serialized] SceneEvent? _onEnter = new();
    [Serialized] SceneEvent? _onExit = new();

    StepState _state;

    /// <summary>The step entered when this one is done; set by the owning action's chain, cleared after use.</summary>
    public StepEvent? Next { get; set; }

    public SceneEvent OnEnter => _onEnter ??= new();

    public SceneEvent OnExit => _onExit ??= new();

    /// <summary>The localized text, or the default text when there is no translation or it is empty.</summary>
    public string Text
    {
        get
        {
            var text = LocalizedText.localizedString;
            return string.IsNullOrEmpty(text) ? LocalizedText.@default ?? "" : text;
        }
    }

    public StepState state => _state;

    public bool isEntered => _state == StepState.Entered;

    public bool isDone => _state == StepState.Done;

    /// <summary>Enters a step that is neither entered nor done, and tells its listeners.</summary>
    public void Enter()
    {
        if (_state != StepState.None) return;
        _state = StepState.Entered;
        Invoke();
    }

    /// <summary>
    /// Finishes an entered step: its listeners hear it done, then the chained step (if it is idle) is entered. The
    /// step itself goes back to idle, so it is Done only while it is being told.
    /// </summary>
    public void DoNext()
    {
        if (_state != StepState.Entered) return;
        _state = StepState.Done;
        Invoke();
        if (Next is { _state: StepState.None } next)
        {
            next._state = StepState.Entered;
            next.Invoke();
        }
        Next = null;
        _state = StepState.None;
    }

    /// <summary>Back to idle with no chained step, telling no one.</summary>
    public void Reset()
    {
        Next = null;
        _state = StepState.None;
    }

    /// <summary>
    /// Tells the callbacks (newest first), then the generic listeners, then the step's own enter or exit handlers.
    /// Nothing is guarded: a failing callback stops the rest and reaches whoever moved the step.
    /// </summary>
    public void Invoke()
    {
        int count = BeginRaise();
        try
        {
            for (int i = count - 1; i >= 0; i--)
                ListenerAt(i)?.Invoke(this);
        }
        finally { EndRaise(); }
        OnEventTriggered();
        if (_state == StepState.Entered) OnEnter.InvokeUnguarded();
        else OnExit.InvokeUnguarded();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _state = StepState.None;
        OnEnter.RemoveAllListeners();
        OnExit.RemoveAllListeners();
    }
}
