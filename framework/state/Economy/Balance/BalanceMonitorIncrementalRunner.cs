using Kestrune.IncrementalEngine;
using Platform.Scenes;

namespace Kestrune.Common.Economy;

/// <summary>
/// Repeats the monitor's update on the idle clock, so it follows the engine's time scale like the income it
/// measures (a sped-up or offline run updates as often per simulated second).
/// </summary>
public class BalanceMonitorIncrementalRunner : Component, BalanceMonitor.IRunner
{
    CycleTimer? _timer;

    public void Run(Action action, float updateInterval)
    {
        ArgumentNullException.ThrowIfNull(action);
        _timer?.Destroy();
        _timer = new CycleTimer(updateInterval, action) { name = "Balance monitor" };
    }

    protected override void OnDestroy()
    {
        _timer?.Destroy();
        _timer = null;
    }
}
