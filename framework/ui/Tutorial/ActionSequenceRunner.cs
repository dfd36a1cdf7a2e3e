using Kestrune.Common;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Events;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Runs a tutorial sequence in the scene: one action after another, a frame apart, handing message steps to the
/// popup and reporting every change to its persister. The scene starts it by binding <see cref="RunIfStarted"/>.
/// </summary>
public class ActionSequenceRunner : ComponentInvoker, IPersistable<ActionSequenceState>
{
    [Serialized] ActionSequence? _sequence = null;

    /// <summary>Optional: a sequence not started yet begins when this channel fires.</summary>
    [Serialized] GenericEvent? _sequenceStartEvent = null;

    [Serialized] SceneEvent? _onSequenceRunning = new();
    [Serialized] SceneEvent? _onActionComplete = new();
    [Serialized] SceneEvent<StepEvent>? _onMessageStepEntered = new();
    [Serialized] SceneEvent? _onSequenceCompleted = new();

    int _currentIndex = -1;
    bool _prepared;
    GenericEvent? _listeningToStart;
    Callback<int>? _onSequenceActionComplete;
    Callback<StepEvent>? _stepHandler;
    IPersistable<ActionSequenceState>.OnChangedCallback? _onSequenceChanged;

    public event IPersistable<ActionSequenceState>.OnChangedCallback? onStateChanged;

    public ActionSequence? sequence => _sequence;

    public int currentIndex => _currentIndex;

    public bool isRunning => _sequence is not null && _currentIndex >= 0 && _currentIndex < _sequence.length;

    public SceneEvent onSequenceRunning => _onSequenceRunning ??= new();

    public SceneEvent onActionComplete => _onActionComplete ??= new();

    public SceneEvent<StepEvent> onMessageStepEntered => _onMessageStepEntered ??= new();

    public SceneEvent onSequenceCompleted => _onSequenceCompleted ??= new();

    protected override void Awake()
    {
        if (!_sequence.IsAlive())
        {
            Log.Error($"Sequence runner {name} has no sequence; it runs nothing.", this);
            return;
        }
        _onSequenceActionComplete = OnActionComplete;
        _sequence.onActionComplete += _onSequenceActionComplete;
    }

    protected override void Start() => Prepare();

    /// <summary>Resumes a sequence begun before; a new one waits for its start channel; a completed one does nothing.</summary>
    public void RunIfStarted()
    {
        if (!Prepare() || _sequence!.isCompleted) return;
        if (_sequence.wasStarted)
        {
            Run();
            return;
        }
        if (!_sequenceStartEvent.IsAlive() || _listeningToStart is not null) return;
        _listeningToStart = _sequenceStartEvent;
        _sequenceStartEvent.RegisterGenericListener(OnSequenceStart);
    }

    /// <summary>Runs the first action that is not complete, unless an action runs already or all are done.</summary>
    public void Run()
    {
        if (!Prepare() || isRunning || _sequence!.isCompleted) return;
        int index = 0;
        while (index < _sequence.length && _sequence.IsActionComplete(index)) index++;
        Run(index);
    }

    /// <summary>Runs the action at the index; past the last action the sequence is completed.</summary>
    public void Run(int actionIndex)
    {
        if (!Prepare()) return;
        _currentIndex = actionIndex;
        if (actionIndex >= _sequence!.length)
        {
            onSequenceCompleted.Invoke();
            return;
        }
        _sequence.Execute(actionIndex);
        onSequenceRunning.Invoke();
    }

    /// <summary>The entered main step of the running action; none while idle or completed.</summary>
    public StepEvent? GetCurrentStep() => _sequence.IsAlive() ? _sequence.GetCurrentStep(_currentIndex) : null;

    public void Persist(ActionSequenceState state) => _sequence?.Persist(state);

    public void Restore(ActionSequenceState state) => _sequence?.Restore(state);

    protected override void OnDestroy()
    {
        if (_listeningToStart is { } start) start.UnregisterGenericListener(OnSequenceStart);
        _listeningToStart = null;
        if (_sequence is null) return;
        if (_onSequenceActionComplete is not null) _sequence.onActionComplete -= _onSequenceActionComplete;
        if (!_prepared) return;
        _sequence.onStateChanged -= _onSequenceChanged;
        if (_sequence.stepHandler == _stepHandler) _sequence.stepHandler = null;
    }

    /// <summary>Readies the sequence once, on the first frame or at the first call before it; false without a sequence.</summary>
    bool Prepare()
    {
        if (_prepared) return true;
        if (!_sequence.IsAlive()) return false;
        _prepared = true;
        _sequence.Prepare();
        _onSequenceChanged = OnSequenceChanged;
        _sequence.onStateChanged += _onSequenceChanged;
        _stepHandler = OnStepUpdate;
        _sequence.stepHandler = _stepHandler;
        return true;
    }

    void OnSequenceStart(GenericEvent channel) => Run();

    void OnActionComplete(int index)
    {
        if (index != _currentIndex || _sequence is null) return;
        onActionComplete.Invoke();
        if (index < _sequence.length - 1) RunNextFrame(RunNextAction);
        else
        {
            _currentIndex++;
            onSequenceCompleted.Invoke();
        }
        onStateChanged?.Invoke(this);
    }

    void RunNextAction() => Run(_currentIndex + 1);

    void OnStepUpdate(StepEvent step)
    {
        if (step is { IsMessage: true, isEntered: true, OverrideMessageHandling: false }) onMessageStepEntered.Invoke(step);
    }

    void OnSequenceChanged(IPersistable<ActionSequenceState> changed) => onStateChanged?.Invoke(this);
}
