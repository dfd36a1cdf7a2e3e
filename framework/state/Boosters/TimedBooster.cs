using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// An upgradeable booster whose level counts stacked periods of <c>_boostTime</c>, run down by a wall-clock timer;
/// when the deadline passes it switches itself off. Level and deadline are saved together.
/// </summary>
public class TimedBooster : WallClockBooster
{
    /// <summary>Seconds of one period.</summary>
    [Serialized, Positive] ModifiableInteger _boostTime = new();

    /// <summary>Round each level's total time to whole minutes.</summary>
    [Serialized] bool _roundToMinutes = false;

    /// <summary>Raised with the booster on every level change.</summary>
    [Serialized] BoosterEvent? _onStateChangeEvent = null;

    Action? _disable;

    public TimeSpan boostTime => TimeSpan.FromSeconds(boostTimeAttribute.value);

    public TimeSpan maxTime => boostTime * maxLevel;

    /// <summary>Until the deadline; zero once it passed or when the booster never ran.</summary>
    public TimeSpan timeLeft => timer.timeLeft;

    public override float progress => maxTime > TimeSpan.Zero ? (float)(timeLeft / maxTime) : 0f;

    public string timeLeftDisplay => FormatUtils.Format(timeLeft);

    public string timeLeftDisplayShort => FormatUtils.FormatShort(timeLeft);

    /// <summary>Seconds of <paramref name="level"/> periods, in whole minutes when so configured.</summary>
    public long GetTimeAtLevel(int level)
    {
        long seconds = boostTimeAttribute.value * level;
        return _roundToMinutes ? FormatUtils.RoundToMinutes(seconds) : seconds;
    }

    /// <summary>
    /// Off: one period. On: one period more than the whole periods left (the part of the current one kept), up to
    /// the maximum level and never past the cap of <see cref="maxTime"/> from now.
    /// </summary>
    /// <exception cref="InvalidOperationException">The period is not positive.</exception>
    public void ExtendTimeout()
    {
        if (boostTimeAttribute.value <= 0) throw new InvalidOperationException($"Timed booster {name} has a period of {boostTimeAttribute.value} s.");
        int next = active ? (int)Math.Min(Math.Ceiling(timeLeft / boostTime) + 1, maxLevel) : 1;
        SetLevel(next);
    }

    /// <summary>The deadline for the current level, a UTC instant; see <see cref="ExtendTimeout"/>.</summary>
    protected virtual DateTime CalculateTimeout()
    {
        var now = WallClock.utcNow;
        var candidate = now.AddSeconds(GetTimeAtLevel(level));
        if (!timer.active) return candidate;

        double period = boostTime.TotalSeconds;
        double max = maxTime.TotalSeconds;
        var cap = now.AddSeconds(max);
        double left = timeLeft.TotalSeconds;
        // Keep what had not yet run of the current period instead of handing out a fresh one.
        if (left < max - period) candidate = candidate.AddSeconds(left % period - period);
        // Within a minute of the cap is as good as the cap.
        return cap < candidate.AddMinutes(1) ? cap : candidate;
    }

    protected override void OnLevelChanged()
    {
        if (active) timer.Start(CalculateTimeout(), _disable ??= Disable);
        else timer.Cancel();
        if (_onStateChangeEvent.IsAlive()) _onStateChangeEvent.Invoke(this);
        base.OnLevelChanged();
    }

    public override void Persist(TimedBoosterState state)
    {
        Persist((BoosterState)state);
        state.timeout = timer.timeout;
    }

    /// <summary>Only a deadline still ahead restores anything: the level, and the timer toward it. Raises nothing.</summary>
    public override void Restore(TimedBoosterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (WallClock.ToUtc(state.timeout) <= WallClock.utcNow) return;
        Restore((BoosterState)state);
        timer.Restart(state.timeout, GetTimeAtLevel(level), _disable ??= Disable);
    }

    ModifiableInteger boostTimeAttribute => _boostTime ?? throw new InvalidOperationException($"Timed booster {name} has no boost time.");
}
