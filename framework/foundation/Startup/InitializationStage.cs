using Platform.Events;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>
/// One step of start-up, placed by scene data. A kind starts its work in <see cref="OnEnter"/> and calls
/// <see cref="Complete"/> when done; one that can know beforehand that nothing is left to do overrides
/// <see cref="isComplete"/>, so the manager skips it without entering it.
/// </summary>
public abstract class InitializationStage : Component
{
    /// <summary>Optional stage enter delay, whole seconds of game time (0 to 10). Useful before heavy operations.</summary>
    public int EnterDelay = 0;

    /// <summary>The weight of this stage used for progress calculation.</summary>
    public int Weight = 1;

    public SceneEvent OnEnterStage = new();

    /// <summary>Raised by <see cref="Complete"/>; the manager listens here to move on at once.</summary>
    public SceneEvent OnCompleteStage = new();

    bool _isComplete;

    /// <summary>1 when complete, else 0; kinds may report finer steps.</summary>
    public virtual float progress => isComplete ? 1f : 0f;

    public virtual bool isComplete
    {
        get => _isComplete;
        set => _isComplete = value;
    }

    public void Enter()
    {
        OnEnterStage.Invoke();
        OnEnter();
    }

    public void Complete()
    {
        isComplete = true;
        OnCompleteStage.Invoke();
        OnComplete();
    }

    protected virtual void OnEnter() { }

    protected virtual void OnComplete() { }
}
