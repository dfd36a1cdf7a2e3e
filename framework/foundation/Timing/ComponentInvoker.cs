using System.Collections;
using Platform.Routines;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>
/// Calls actions later: after a delay, repeatedly, when a condition holds, or on the next frame; and runs routines.
/// Each pending call is kept under its action (the same method of the same object is one key), so asking again
/// replaces the earlier request. Delays count the platform's frame time, never the idle economy's time scale.
/// </summary>
public partial class ComponentInvoker : Component
{
    /// <summary>A delay of exactly this many seconds means the next frame.</summary>
    public const float NextFrame = 0.001f;

    readonly Dictionary<Delegate, Routine> _routines = [];

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time; 0 calls it now.</summary>
    public Action Invoke(Action action, float delay) => Invoke(action, delay, false);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time (real time when
    /// <paramref name="unscaled"/>), replacing its pending call. A delay of 0 calls it now and leaves any pending
    /// call alone; <see cref="NextFrame"/> waits one frame.
    /// </summary>
    public Action Invoke(Action action, float delay, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (delay == 0f)
        {
            action();
            return action;
        }
        object? wait = delay == NextFrame ? null
            : unscaled ? new WaitForSecondsUnscaled(delay)
            : new WaitForSeconds(delay);
        Schedule(action, Once(action, wait));
        return action;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds, until cancelled.</summary>
    public Action InvokeRepeating(Action action, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(action);
        Schedule(action, Repeat(action, delay, rate));
        return action;
    }

    /// <summary>
    /// Calls <paramref name="action"/> once <paramref name="condition"/> holds, testing it after each wait (never at
    /// the call): <paramref name="interval"/> seconds of real time when positive, else one frame.
    /// </summary>
    public Action RunWhen(Action action, Func<bool> condition, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(condition);
        Schedule(action, When(action, condition, interval));
        return action;
    }

    /// <summary>Calls <paramref name="action"/> on the next frame.</summary>
    public Action RunNextFrame(Action action) => RunWhen(action, static () => true, 0f);

    /// <summary>
    /// Starts the routine <paramref name="factory"/> makes, stopping the one it made before. The entry stays after
    /// the routine ends, until <see cref="CancelRun"/> or the next Run of the same factory.
    /// </summary>
    public Routine Run(Func<IEnumerator> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Stop(factory);
        var routine = StartRoutine(factory());
        _routines[factory] = routine;
        return routine;
    }

    public void CancelInvoke(Action? action) => Stop(action);

    public void CancelRun(Func<IEnumerator>? factory) => Stop(factory);

    /// <summary>Whether the action has an entry (its routine may have stopped with the component).</summary>
    public bool IsInvoked(Action? action) => action is not null && _routines.ContainsKey(action);

    public bool IsInvoked(Func<IEnumerator>? factory) => factory is not null && _routines.ContainsKey(factory);

    void Schedule(Delegate key, IEnumerator body)
    {
        Stop(key);
        _routines[key] = StartRoutine(body);
    }

    void Stop(Delegate? key)
    {
        if (key is null || !_routines.Remove(key, out var routine)) return;
        StopRoutine(routine);
    }

    IEnumerator Once(Action action, object? wait)
    {
        yield return wait;
        // Out of the table first, so the action may schedule itself again.
        _routines.Remove(action);
        action();
    }

    static IEnumerator Repeat(Action action, float delay, float rate)
    {
        yield return new WaitForSeconds(delay);
        var every = new WaitForSeconds(rate);
        while (true)
        {
            action();
            yield return every;
        }
    }

    IEnumerator When(Action action, Func<bool> condition, float interval)
    {
        var wait = interval > 0f ? new WaitForSecondsRealtime(interval) : null;
        do yield return wait;
        while (!condition());
        _routines.Remove(action);
        action();
    }
}
