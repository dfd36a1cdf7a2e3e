using System.Collections;
using Platform.Core;
using Platform.Routines;
using Platform.Scenes;

namespace Kestrune.UI;

/// <summary>
/// Moves a list of values from 0 to 1 along an easing curve over a duration, one step per frame of scaled time, on a
/// routine of an owner component. The first step runs inside <see cref="Transform(Component, IReadOnlyList{Interpolation})"/>.
/// A run whose owner is disabled stops stepping but stays active until <see cref="Stop"/> or a new run ends it.
/// </summary>
public partial class ValueInterpolator
{
    readonly List<Interpolation> _interpolations = [];
    Interpolator _interpolator;
    readonly float _duration;
    float _time;
    bool _isTransforming;
    Component? _updater;
    Routine? _routine;
    bool _endedAtStart;
    // The last run's steps and routine handle, taken again by the next run when that one has ended.
    Steps? _steps;
    Routine? _lastRoutine;

    /// <summary>Called once when the run ends (completed or stopped), then cleared.</summary>
    public Action? onTransformationEnd;

    /// <summary>Called after every step with the raw, uneased progress.</summary>
    public Action<float>? onTransformationStep;

    /// <summary>A 4 s run that decelerates with factor 5.</summary>
    public ValueInterpolator() : this(5f) { }

    /// <summary>A 4 s run that decelerates with <paramref name="smoothFactor"/>.</summary>
    public ValueInterpolator(float smoothFactor) : this(new DecelerateInterpolator(smoothFactor), 4f) { }

    public ValueInterpolator(Interpolator interpolator, float duration)
    {
        ArgumentNullException.ThrowIfNull(interpolator);
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration can't be negative.");
        _interpolator = interpolator;
        _duration = duration;
    }

    public float duration => _duration;

    public bool isTransforming => _isTransforming;

    /// <summary>Whether the elapsed time has reached the duration.</summary>
    public bool isFinished => _duration <= _time;

    /// <summary>
    /// Elapsed time over duration, clamped to 0..1. A zero duration is always complete: 0 / 0 would be NaN, and a
    /// NaN progress would never reach 1, so a 0 s run would never end.
    /// </summary>
    public float GetProgress() => _duration > 0f ? Math.Clamp(_time / _duration, 0f, 1f) : 1f;

    public bool IsEndOfTransformation() => GetProgress() == 1f;

    public void SetInterpolator(Interpolator curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _interpolator = curve;
    }

    /// <summary>
    /// Sets the one-shot end action. After a run that ended inside its own start (a zero duration), the action runs
    /// at once instead: that run's end has passed, and kept, the action would wrongly end the next run.
    /// </summary>
    public ValueInterpolator OnEnd(Action? callback)
    {
        if (_endedAtStart && !_isTransforming)
        {
            callback?.Invoke();
            return this;
        }
        onTransformationEnd = callback;
        return this;
    }

    /// <summary>Starts a run of <paramref name="interpolations"/> on <paramref name="owner"/>, ending a running one first.</summary>
    public ValueInterpolator Transform(Component owner, IReadOnlyList<Interpolation> interpolations) =>
        Transform(owner, interpolations, 0f);

    /// <summary>
    /// Starts a run whose first step is at time 0 and whose second is at <paramref name="timeOffset"/> plus that
    /// frame's time, so a run can pick up part-way.
    /// </summary>
    protected ValueInterpolator Transform(Component owner, IReadOnlyList<Interpolation> interpolations, float timeOffset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(interpolations);
        Stop();
        _interpolations.Clear();
        _interpolations.AddRange(interpolations);
        _isTransforming = true;
        _time = 0f;
        OnTransformationStart();
        _updater = owner;
        // A run started from inside the last run's step (by its end action) can't take that run's steps over.
        if (_steps is null || _steps.isStepping) _steps = new Steps(this);
        _steps.Begin(timeOffset);
        Routine routine;
        try { routine = owner.RestartRoutine(_lastRoutine, _steps); }
        catch (InvalidOperationException)
        {
            // An owner that can't run routines leaves no half-started run behind.
            _isTransforming = false;
            _updater = null;
            throw;
        }
        _lastRoutine = routine;
        // The first step may already have ended the run (and its end action started another, which keeps its own).
        if (routine.isRunning) _routine = routine;
        _endedAtStart = !_isTransforming;
        return this;
    }

    /// <summary>Ends a running run where it stands; values are not moved to their targets.</summary>
    public void Stop()
    {
        if (_updater is null || !_isTransforming) return;
        OnTransformationEnd();
    }

    /// <summary>Moves every value of a running run to its target and ends the run; does nothing when idle.</summary>
    public void Finish()
    {
        if (_updater is null || !_isTransforming) return;
        _time = _duration;
        DoTransformationStep();
        OnTransformationEnd();
    }

    /// <summary>One step at the current time: every interpolation gets the eased progress.</summary>
    public void DoTransformationStep()
    {
        float progress = GetProgress();
        float eased = _interpolator.GetInterpolation(progress);
        for (int i = 0; i < _interpolations.Count; i++) _interpolations[i].Interpolate(eased);
        onTransformationStep?.Invoke(progress);
    }

    protected virtual void OnTransformationStart() { }

    protected virtual void OnTransformationEnd()
    {
        _isTransforming = false;
        var end = onTransformationEnd;
        onTransformationEnd = null;
        end?.Invoke();
        // The end action may have started a new run; that one owns the routine and owner now.
        if (_isTransforming) return;
        _updater?.StopRoutine(_routine);
        _routine = null;
        _updater = null;
    }

    /// <summary>
    /// The steps of a run, one per frame: a step, then the end once the progress is full, else the wait for the next
    /// frame and that frame's time. Written out rather than as an iterator so each run does not make a new one.
    /// </summary>
    sealed class Steps(ValueInterpolator run) : IEnumerator
    {
        float _timeOffset;
        bool _first;
        bool _resumed;
        bool _done = true;

        /// <summary>Set while a step runs, when a new run must not take these steps over.</summary>
        public bool isStepping { get; private set; }

        public object? Current => null;

        public void Begin(float timeOffset)
        {
            _timeOffset = timeOffset;
            _first = true;
            _resumed = false;
            _done = false;
        }

        public bool MoveNext()
        {
            if (_done || isStepping) return false;
            isStepping = true;
            try
            {
                if (_resumed) run._time += Time.deltaTime;
                if (!run._isTransforming)
                {
                    _done = true;
                    return false;
                }
                run.DoTransformationStep();
                if (run.GetProgress() >= 1f)
                {
                    _done = true;
                    run.OnTransformationEnd();
                    return false;
                }
                if (_first) run._time = _timeOffset;
                _first = false;
                _resumed = true;
                return true;
            }
            catch
            {
                _done = true;
                throw;
            }
            finally { isStepping = false; }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
