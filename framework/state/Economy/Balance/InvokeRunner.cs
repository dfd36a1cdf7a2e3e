namespace Kestrune.Common.Economy;

/// <summary>Repeats the monitor's update in scaled game time: first after one interval, then every interval.</summary>
public class InvokeRunner : ComponentInvoker, BalanceMonitor.IRunner
{
    public void Run(Action action, float updateInterval) => InvokeRepeating(action, updateInterval, updateInterval);
}
