using System.Collections;
using Platform.Core;
using Platform.Routines;

namespace Kestrune.Common;

/// <summary>
/// Counts down to a wall-clock deadline, so it runs on, in effect, while the game is closed: owners save
/// <see cref="timeout"/> (local time) and resume with <see cref="Restart"/>. Start and deadline are held as UTC
/// instants and every local time is read through the clock's zone here (<see cref="WallClock.ToUtc"/>), so a
/// daylight-saving switch neither doubles nor cuts a wait, and a clock set back gives no negative span. Its waits
/// run as routines on the <see cref="Clock"/>, checked once per frame. Main thread only.
/// </summary>
public sealed partial class Timer
{
    // UTC instants; the minimum date for none.
    DateTime _start = DateTime.MinValue;
    DateTime _timeout = DateTime.MinValue;
    CancellationTokenSource? _token;
    Routine? _routine;

    /// <summary>The deadline as the clock's local time, the form owners save; the minimum date when never set or reset.</summary>
    public DateTime timeout => _timeout == DateTime.MinValue ? DateTime.MinValue : WallClock.ToLocal(_timeout);

    /// <summary>A wait is pending (a routine on the clock, or an asynchronous wait).</summary>
    public bool active => _routine is { isRunning: true } || _token is not null;

    /// <summary>0 before any start, 1 at or after the deadline, else the share of the way from start to deadline.</summary>
    public float progress
    {
        get
        {
            if (_start == DateTime.MinValue) return 0f;
            var now = WallClock.utcNow;
            var total = (_timeout - _start).TotalSeconds;
            if (now >= _timeout || total <= 0d) return 1f;
            // A restart with a short original duration can put the start after now.
            return Math.Clamp((float)((now - _start).TotalSeconds / total), 0f, 1f);
        }
    }

    /// <summary>Time until the deadline; never negative.</summary>
    public TimeSpan timeLeft
    {
        get
        {
            var left = _timeout - WallClock.utcNow;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>From start to deadline: what owners save next to the deadline for <see cref="Restart"/>; never negative.</summary>
    public TimeSpan originalDuration => _timeout > _start ? _timeout - _start : TimeSpan.Zero;

    /// <summary>Starts a wait of <paramref name="seconds"/> of real time from now.</summary>
    public void Start(double seconds, Action? onTimeout) => StartUtc(WallClock.utcNow.AddSeconds(seconds), onTimeout);

    /// <summary>
    /// Cancels any pending wait and waits on the clock until <paramref name="timeout"/> (a UTC instant, or a local
    /// time of the clock's zone); then calls <paramref name="onTimeout"/>. A deadline already past fires at the
    /// wait's first check, on the next frame.
    /// </summary>
    public void Start(DateTime timeout, Action? onTimeout) => StartUtc(WallClock.ToUtc(timeout), onTimeout);

    void StartUtc(DateTime timeoutUtc, Action? onTimeout)
    {
        Cancel();
        var clock = Clock.GetInstance(true)!;
        _routine = clock.StartRoutine(Wait(timeoutUtc, onTimeout));
    }

    // The first step runs inside StartRoutine, which Restart relies on to move the start afterwards.
    IEnumerator Wait(DateTime timeoutUtc, Action? onTimeout)
    {
        _start = WallClock.utcNow;
        _timeout = timeoutUtc;
        yield return new WaitForRealTime(timeoutUtc);
        _routine = null;
        onTimeout?.Invoke();
    }

    /// <summary>
    /// The same wait as an asynchronous delay of real time, the deadline read as <see cref="Start(DateTime, Action?)"/>
    /// reads it. Completes after logging "Ending await timer"; ends as cancelled when the timer is cancelled,
    /// restarted or reset meanwhile.
    /// </summary>
    public async Task StartAsync(DateTime timeout)
    {
        Cancel();
        _start = WallClock.utcNow;
        _timeout = WallClock.ToUtc(timeout);
        var source = new CancellationTokenSource();
        _token = source;
        int milliseconds = (int)Math.Clamp(timeLeft.TotalMilliseconds, 1d, int.MaxValue);
        // Awaited on the caller's context, so the timer's fields are only touched on the main thread.
        await Task.Delay(milliseconds, source.Token);
        if (ReferenceEquals(_token, source)) _token = null;
        source.Dispose();
        Log.Warning("Ending await timer");
    }

    /// <summary>Waits as <see cref="StartAsync(DateTime)"/>, then calls <paramref name="onTimeout"/> unless cancelled ("Timer cancelled").</summary>
    public async Task StartAsync(DateTime timeout, Action onTimeout)
    {
        ArgumentNullException.ThrowIfNull(onTimeout);
        try
        {
            await StartAsync(timeout);
        }
        catch (OperationCanceledException)
        {
            Log.Info("Timer cancelled");
            return;
        }
        onTimeout();
    }

    /// <summary>
    /// While active, moves the deadline <paramref name="bySeconds"/> earlier: a deadline still ahead restarts the
    /// wait from now (progress starts again at 0); one reached fires <paramref name="onTimeout"/> at once.
    /// </summary>
    public void ShortenTimeout(double bySeconds, Action? onTimeout)
    {
        if (!active) return;
        var shortened = _timeout.AddSeconds(-bySeconds);
        Cancel();
        if (shortened > WallClock.utcNow) StartUtc(shortened, onTimeout);
        else onTimeout?.Invoke();
    }

    /// <summary>
    /// Resumes a saved timer: waits for <paramref name="timeout"/> (when one was stored; saved local time is read in
    /// the clock's zone) with the start moved back to <paramref name="timeout"/> - <paramref name="originalDuration"/>
    /// seconds, so progress goes on from where it was.
    /// </summary>
    public void Restart(DateTime timeout, double originalDuration, Action? onTimeout)
    {
        if (timeout > DateTime.MinValue) Start(timeout, onTimeout);
        var deadline = timeout > DateTime.MinValue ? _timeout : DateTime.MinValue;
        // A start before the earliest date can't be held; read it as never started.
        _start = (deadline - DateTime.MinValue).TotalSeconds > originalDuration ? deadline.AddSeconds(-originalDuration) : DateTime.MinValue;
    }

    /// <summary>Cancels and clears the deadline, so <see cref="timeLeft"/> is zero.</summary>
    public void Reset()
    {
        Cancel();
        _timeout = DateTime.MinValue;
    }

    /// <summary>Stops a pending wait; the deadline and start stay.</summary>
    public void Cancel()
    {
        if (_token is { } token)
        {
            _token = null;
            token.Cancel();
            token.Dispose();
        }
        if (_routine is { } routine)
        {
            _routine = null;
            routine.Stop();
        }
    }
}
