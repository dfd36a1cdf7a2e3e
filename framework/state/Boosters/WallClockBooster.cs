using Kestrune.Common.Persistence;

namespace Kestrune.Common.Economy;

/// <summary>
/// An upgradeable booster that runs a wall-clock timer and saves level and deadline together: its level saves are
/// forwarded to the timed store, and the timer stops with the asset.
/// </summary>
public abstract class WallClockBooster : UpgradeableBooster, IPersistable<TimedBoosterState>
{
    IPersistable<BoosterState>.OnChangedCallback? _forwardStateChange;

    /// <summary>The running deadline; a fresh one at every reset.</summary>
    protected Timer timer { get; private set; } = new();

    /// <summary>Level or deadline changed: the timed store's save.</summary>
    public new event IPersistable<TimedBoosterState>.OnChangedCallback? onStateChanged;

    public abstract void Persist(TimedBoosterState state);

    public abstract void Restore(TimedBoosterState state);

    protected void RaiseTimedStateChanged() => onStateChanged?.Invoke(this);

    protected override void OnReset()
    {
        base.OnReset();
        timer.Cancel();
        timer = new Timer();
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        _forwardStateChange ??= _ => RaiseTimedStateChanged();
        base.onStateChanged -= _forwardStateChange;
        base.onStateChanged += _forwardStateChange;
    }

    protected override void OnDisable()
    {
        timer.Cancel();
        base.OnDisable();
    }
}
