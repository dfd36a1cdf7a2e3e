using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// A multiplier worth what the city supplies of one resource over a time frame: a reward scaled by it grows with
/// the economy. Never below 1. A sub-resource counts in its parent's supply, one unit being its parent amount.
/// </summary>
public class ResourceAccumulationMultiplier : Modifier
{
    [Serialized] CurrencyType? _resource = null;

    /// <summary>Supply time frame in minutes.</summary>
    [Serialized, NonNegative] double _accumulationTime = 60;

    public CurrencyType? resource
    {
        get => _resource;
        set => _resource = value;
    }

    public double accumulationTime
    {
        get => _accumulationTime;
        set => _accumulationTime = value;
    }

    public override Type type => Type.Multiplier;

    /// <summary>max(1, supply per minute / unit × minutes), each step truncated as amounts are; 1 without a monitor.</summary>
    public override double modifier
    {
        get
        {
            if (_resource is not { } resource) return 1;
            CurrencyType measured = resource;
            double unit = 1;
            if (resource is ISubResource sub && sub.parentType is { } parent)
            {
                unit = (double)sub.GetAbsoluteValue(new currency(1, resource));
                measured = parent;
            }
            // Looked up on every read: the monitor belongs to the game scene, which may have been reloaded.
            double supply = DependencyResolver.Find<GlobalBalanceMonitor>() is { } monitor ? (double)monitor.GetSupply(measured) : 0;
            if (unit <= 0) return 1;
            double perUnit = Math.Truncate(supply / unit);
            return Math.Max(1, Math.Truncate(perUnit * _accumulationTime));
        }
    }
}
