namespace Kestrune.IncrementalEngine;

/// <summary>
/// A countdown on simulated time: each slice takes speed × slice length off the remaining count, so the time scale
/// shortens it in real time. Finished at 0; a timer of 0 s finishes on its first update.
/// </summary>
public class Timer(float seconds, ISpeedAttribute? speed) : Task
{
    // Checked in an initializer, which runs before the base constructor queues the timer with the engine.
    readonly float _startValue = CheckSeconds(seconds);
    // The start as a quark, converted once instead of on every progress read.
    readonly quark _start = seconds;
    quark _currentValue = seconds;
    readonly ISpeedAttribute? _speed = speed;

    public Timer(float seconds) : this(seconds, null) { }

    public float initialSeconds => _startValue;

    public float elapsedSeconds => (float)(_start - _currentValue);

    public float secondsLeft => Math.Max(0f, (float)_currentValue);

    public override bool isFinished => _currentValue == quark.zero;

    /// <summary>Elapsed over initial time, within [0, 1]; exactly 1 once finished (also for a timer of 0 s).</summary>
    public override float progress
    {
        get
        {
            if (isFinished) return 1f;
            float ratio = elapsedSeconds / _startValue;
            return ratio > 0f ? Math.Min(ratio, 1f) : 0f;
        }
    }

    protected override void OnUpdate()
    {
        float step = (_speed?.speed ?? 1f) * Engine.deltaTime;
        // A negative speed does not wind the timer back (nor, wrapped as a quark, end it at once).
        if (!(step > 0f)) return;
        quark amount = step;
        _currentValue = _currentValue < amount ? quark.zero : _currentValue - amount;
    }

    static float CheckSeconds(float seconds) =>
        seconds >= 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A timer can't run for a negative or undefined time.");
}
