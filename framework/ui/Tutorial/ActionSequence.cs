using Kestrune.Common;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// A tutorial script: actions run one after another by a runner, each guiding the player through its steps until a
/// game event completes it. The sequence tells its runner which action completed and which step changed, and
/// saves each action's state under the action's id.
/// </summary>
public partial class ActionSequence : ConfigBase, IPersistable<ActionSequenceState>
{
    [Serialized] Action[] _actions = [];

    /// <summary>Raised with the index of each linked action that completes.</summary>
    public event Callback<int>? onActionComplete;

    /// <summary>Hears every step update of the linked actions; set by the runner.</summary>
    public Callback<StepEvent>? stepHandler { get; set; }

    public event IPersistable<ActionSequenceState>.OnChangedCallback? onStateChanged;

    public int length => _actions.Length;

    public IReadOnlyList<Action> actions => _actions;

    public bool wasStarted => _actions.Length > 0 && _actions[0].state != ActionState.None;

    public bool isCompleted => _actions.Length > 0 && _actions[^1].isComplete;

    /// <summary>Listens for every action's completion condition, then links the actions that are not complete yet.</summary>
    public void Prepare()
    {
        foreach (var action in _actions) action.Connect();
        ConnectSequence();
    }

    /// <summary>Begins the action at the index.</summary>
    public void Execute(int actionIndex)
    {
        var action = _actions[actionIndex];
        Log.Info(string.Format("Running action {0} at index {1}", action.name, actionIndex), this);
        bool linked = action.isLinked;
        action.OnBegin();
        // A restored Complete action was never linked, so its own report would reach no runner: report it here.
        if (!linked && action.isComplete) RaiseActionComplete(actionIndex);
    }

    public bool IsActionComplete(int index) => _actions[index].isComplete;

    /// <summary>The first entered main step of the action at the index; none for an index outside the sequence.</summary>
    public StepEvent? GetCurrentStep(int currentActionIndex)
    {
        if (currentActionIndex < 0 || currentActionIndex >= _actions.Length) return null;
        foreach (var step in _actions[currentActionIndex].steps)
            if (step is { isEntered: true }) return step;
        return null;
    }

    public void Persist(ActionSequenceState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.SetState(_actions.Select(action => new KeyValuePair<string, ActionState>(action.id, action.state)));
    }

    /// <summary>Takes each saved action state silently; actions the store does not hold keep theirs.</summary>
    public void Restore(ActionSequenceState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        foreach (var action in _actions)
        {
            if (!state.TryGetState(action.id, out var saved)) continue;
            action.RestoreState(saved);
            Log.Info(string.Format("Restored action state {0} to {1}", action.name, saved), this);
        }
    }

    internal void ForwardStepUpdate(StepEvent step) => stepHandler?.Invoke(step);

    internal void RaiseActionComplete(int index) => onActionComplete?.Invoke(index);

    internal void RaiseStateChanged() => onStateChanged?.Invoke(this);

    protected override void OnReset()
    {
        onActionComplete = null;
        foreach (var action in _actions) action.ResetAction();
    }

    /// <summary>A Complete action stops listening and is not linked; every other reports to this sequence.</summary>
    void ConnectSequence()
    {
        for (int i = 0; i < _actions.Length; i++)
        {
            var action = _actions[i];
            action.Unlink();
            if (action.isComplete) action.Disconnect();
            else action.Link(this, i);
        }
    }
}
