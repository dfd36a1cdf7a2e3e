using System.Runtime.ExceptionServices;

namespace Kestrune.IncrementalEngine;

/// <summary>
/// An engine object with a progress and four notifications. It begins when the engine starts it, reports its
/// progress after every update, and once finished notifies, drops its callbacks and destroys itself, exactly once.
/// Destroying a task early raises no finish and leaves its callbacks in place.
/// </summary>
public abstract class Task : EngineObject, IProgressAttribute
{
    // Held inline rather than as a detector object: it is sampled every slice, and one object less is one
    // memory touch less per task.
    StallWindow _stallWindow;
    bool _finished;

    public event Action<Task>? onBegin;
    public event Action<Task, float>? onProgress;
    public event Action<Task>? onFinished;
    public event Action<Task>? onStallDetected;

    public abstract float progress { get; }

    public virtual bool isFinished => progress == 1f;

    public virtual bool isStalled => _stallWindow.isStalled;

    public Task WithBeginAction(Action<Task> action)
    {
        onBegin += action;
        return this;
    }

    public Task WithProgressAction(Action<Task, float> action)
    {
        onProgress += action;
        return this;
    }

    public Task WithFinishAction(Action<Task> action)
    {
        onFinished += action;
        return this;
    }

    public Task WithStallAction(Action<Task> action)
    {
        onStallDetected += action;
        return this;
    }

    /// <summary>What the engine's start does: <see cref="OnBegin"/>, then <see cref="onBegin"/>.</summary>
    public void Begin()
    {
        OnBegin();
        DispatchInstructionBegin(this);
    }

    /// <summary>Clears <see cref="onBegin"/>, <see cref="onProgress"/> and <see cref="onFinished"/>; stall listeners stay.</summary>
    public virtual void ResetCallbacks()
    {
        onBegin = null;
        onProgress = null;
        onFinished = null;
    }

    protected override void OnEngineStart() => Begin();

    protected override void OnEngineUpdate(float deltaTime)
    {
        // Still walked in the slice its owner destroyed it in; a cancelled task must not go on to finish.
        if (_finished || isDestroyed) return;
        OnUpdate();
        float current = progress;

        Exception? failure = null;
        try
        {
            if (_stallWindow.Sample(current)) OnStalledChanged(_stallWindow.isStalled);
            DispatchInstructionProgress(this, current);
        }
        catch (Exception e)
        {
            // Held back: a failing listener must not keep a finished task alive.
            failure = e;
        }

        // A listener may have destroyed the task: that is a cancellation, not a finish.
        if (!isDestroyed && isFinished)
        {
            _finished = true;
            try
            {
                Finish();
            }
            catch (Exception e)
            {
                failure = failure is null ? e : new AggregateException(failure, e);
            }
        }

        // The engine's guard logs it.
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
    }

    protected virtual void OnBegin() { }

    /// <summary>The kind's own step, once per slice before the progress is read.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Raises <see cref="onFinished"/>, then clears the callbacks and destroys the task, even if a listener fails.</summary>
    protected virtual void Finish()
    {
        try
        {
            DispatchInstructionFinished(this);
        }
        finally
        {
            try
            {
                ResetCallbacks();
            }
            finally
            {
                Destroy();
            }
        }
    }

    /// <summary>An empty hook for subclasses; the framework does not call it.</summary>
    protected virtual void OnFinished() { }

    // Raise this task's notifications with the given task as argument, so a wrapper can forward its inner tasks'.
    protected virtual void DispatchInstructionBegin(Task instruction) => onBegin?.Invoke(instruction);

    protected virtual void DispatchInstructionProgress(Task instruction, float value) => onProgress?.Invoke(instruction, value);

    protected virtual void DispatchInstructionFinished(Task instruction) => onFinished?.Invoke(instruction);

    void OnStalledChanged(bool stalled)
    {
        // Only the change to stalled is news; moving again is heard through the progress itself.
        if (stalled) onStallDetected?.Invoke(this);
    }

    public override string ToString() => GetType().Name;
}
