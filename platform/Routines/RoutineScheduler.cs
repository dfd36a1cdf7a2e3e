using System.Collections;
using Platform.Scenes;

namespace Platform.Routines;

/// <summary>Resumes the running routines of all components: once per frame after the updates, and at the end of the frame.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> _running = [];

    public int count => _running.Count;

    /// <summary>
    /// Starts <paramref name="body"/> for <paramref name="owner"/> on the handle <paramref name="spent"/> when it is
    /// an ended routine of the same owner outside its own step, else on a new handle.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body, Routine? spent = null)
    {
        Routine routine;
        if (spent is { canRestart: true } && ReferenceEquals(spent.owner, owner))
        {
            spent.Restart(body);
            routine = spent;
        }
        else routine = new Routine(owner, body);
        (owner.routines ??= []).Add(routine);
        // A handle ended this frame may still be in the list, where it keeps its place: it is not ready before the
        // next frame either way, as a new one appended at the end would not be.
        if (!routine.isScheduled)
        {
            routine.isScheduled = true;
            _running.Add(routine);
        }
        routine.Advance(inEndOfFrame: false);
        return routine;
    }

    public void Step(int frame) => Resume(frame, endOfFrame: false);

    public void StepEndOfFrame(int frame) => Resume(frame, endOfFrame: true);

    void Resume(int frame, bool endOfFrame)
    {
        // Routines started during this walk land past its end and wait for a later frame anyway.
        int n = _running.Count;
        bool finished = false;
        for (int i = 0; i < n; i++)
        {
            var routine = _running[i];
            if (!routine.isRunning) { finished = true; continue; }
            bool ready = endOfFrame ? routine.IsReadyAtEndOfFrame(frame) : routine.IsReady(frame);
            if (ready) routine.Advance(endOfFrame);
            if (!routine.isRunning) finished = true;
        }
        if (finished) _running.RemoveAll(s_sweep);
    }

    static readonly Predicate<Routine> s_sweep = static routine =>
    {
        if (routine.isRunning) return false;
        routine.isScheduled = false;
        return true;
    };
}
