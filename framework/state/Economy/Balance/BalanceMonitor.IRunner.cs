namespace Kestrune.Common.Economy;

public partial class BalanceMonitor
{
    /// <summary>Repeats the monitor's update; a component on the monitor's object.</summary>
    public interface IRunner
    {
        /// <summary>Calls <paramref name="action"/> every <paramref name="updateInterval"/> seconds, replacing an earlier run.</summary>
        void Run(Action action, float updateInterval);
    }
}
