namespace Kestrune.IncrementalEngine;

/// <summary>
/// An endless timer that signals at the end of every cycle of simulated time. The excess over a cycle is dropped,
/// not carried. It never finishes; its owner destroys it.
/// </summary>
public class CycleTimer(float cycleDuration, Action signal) : Task
{
    readonly float _cycleDuration = CheckDuration(cycleDuration);
    readonly Action _signal = signal ?? throw new ArgumentNullException(nameof(signal));
    readonly quark _cycle = cycleDuration;
    quark _currentValue;

    public float cycleDuration => _cycleDuration;

    public override float progress => _cycle == quark.zero ? 0f : Math.Clamp((float)(_currentValue / _cycle), 0f, 1f);

    public override bool isFinished => false;

    protected override void OnUpdate()
    {
        _currentValue += Engine.deltaTime;
        if (_currentValue < _cycle) return;
        _currentValue = quark.zero;
        _signal();
    }

    static float CheckDuration(float seconds) =>
        seconds >= 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(cycleDuration), seconds, "A cycle can't last a negative or undefined time.");
}
