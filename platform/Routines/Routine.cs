using System.Collections;
using Platform.Core;
using Platform.Scenes;

namespace Platform.Routines;

/// <summary>The handle of a running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine : IRoutineWait
{
    enum Wait { NextFrame, ScaledTime, RealTime, EndOfFrame, Condition, Task }

    readonly Stack<IEnumerator> _frames = new();
    Wait _wait;
    double _deadline;
    int _resumeFrame;
    IRoutineWait? _condition;
    Task? _task;
    bool _advancing;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        _frames.Push(body);
    }

    /// <summary>Whether the scheduler's list holds this routine (an ended one stays there until the next sweep).</summary>
    internal bool isScheduled;

    /// <summary>An ended routine that is not in its own step can run a new body on this handle.</summary>
    internal bool canRestart => !isRunning && !_advancing;

    /// <summary>Runs <paramref name="body"/> on this ended handle as if it were new: nothing of the last body is kept.</summary>
    internal void Restart(IEnumerator body)
    {
        if (!canRestart) throw new InvalidOperationException("Only an ended routine outside its own step can be restarted.");
        _frames.Clear();
        _frames.Push(body);
        _wait = Wait.NextFrame;
        _deadline = 0;
        _resumeFrame = 0;
        _condition = null;
        _task = null;
        isRunning = true;
    }

    public Component owner { get; }

    public bool isRunning { get; private set; } = true;

    bool IRoutineWait.keepWaiting => isRunning;

    internal bool waitsForEndOfFrame => _wait == Wait.EndOfFrame;

    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        owner.routines?.Remove(this);
    }

    /// <summary>Checked in the routine step of a frame: resume when the wait is over.</summary>
    internal bool IsReady(int frame)
    {
        if (_wait == Wait.EndOfFrame || frame < _resumeFrame) return false;
        switch (_wait)
        {
            case Wait.NextFrame: return true;
            case Wait.ScaledTime: return Time.timeAsDouble >= _deadline;
            case Wait.RealTime: return Time.realtimeSinceStartupAsDouble >= _deadline;
            case Wait.Task: return _task!.IsCompleted;
            default:
                try { return !_condition!.keepWaiting; }
                catch (Exception e)
                {
                    Log.Exception(e, owner);
                    Stop();
                    return false;
                }
        }
    }

    internal bool IsReadyAtEndOfFrame(int frame) => _wait == Wait.EndOfFrame && frame >= _resumeFrame;

    /// <summary>Runs the routine until its next yield (or its end), nested routines included.</summary>
    internal void Advance(bool inEndOfFrame)
    {
        _advancing = true;
        try { Step(inEndOfFrame); }
        finally { _advancing = false; }
    }

    void Step(bool inEndOfFrame)
    {
        while (isRunning)
        {
            var top = _frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, owner);
                Stop();
                return;
            }
            if (!isRunning) return;
            if (!moved)
            {
                _frames.Pop();
                if (_frames.Count == 0) { Stop(); return; }
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _frames.Push(nested);
                continue;
            }
            SetWait(top.Current, inEndOfFrame);
            return;
        }
    }

    void SetWait(object? yielded, bool inEndOfFrame)
    {
        int frame = Time.frameCount;
        _resumeFrame = frame + 1;
        _condition = null;
        _task = null;
        switch (yielded)
        {
            case null or WaitForNextFrame:
                _wait = Wait.NextFrame;
                break;
            case WaitForSeconds seconds:
                _wait = Wait.ScaledTime;
                _deadline = Time.timeAsDouble + seconds.seconds;
                break;
            case WaitForSecondsRealtime real:
                _wait = Wait.RealTime;
                _deadline = Time.realtimeSinceStartupAsDouble + real.seconds;
                break;
            case WaitForEndOfFrame:
                _wait = Wait.EndOfFrame;
                _resumeFrame = inEndOfFrame ? frame + 1 : frame;
                break;
            case Task task:
                _wait = Wait.Task;
                _task = task;
                break;
            case IRoutineWait condition:
                _wait = Wait.Condition;
                _condition = condition;
                break;
            default:
                Log.Warning($"Routine yielded {yielded.GetType().Name}, which is not a wait; resuming next frame.", owner);
                _wait = Wait.NextFrame;
                break;
        }
    }
}
