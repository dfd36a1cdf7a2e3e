using System.Collections;
using Platform.Scenes;

namespace Platform.Routines;

/// <summary>Resumes the running routines of all components: once per frame after the updates, and at the end of the frame.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> _running = [];

    public int count => _running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        (owner.routines ??= []).Add(routine);
        _running.Add(routine);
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
        if (finished) _running.RemoveAll(static r => !r.isRunning);
    }
}
