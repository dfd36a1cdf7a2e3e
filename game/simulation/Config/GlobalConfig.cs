using Kestrune.Common;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>The offline simulation's settings.</summary>
public class GlobalConfig : ConfigBase
{
    /// <summary>Seconds of absence below which no offline report is shown.</summary>
    [Serialized, NonNegative] long _minimumOfflineReportingTime = 60;

    /// <summary>The longest absence that earns, in seconds, at its current level.</summary>
    [Serialized, NonNegative] UpgradeableInteger _offlineIncomeTime = new();

    /// <summary>Seconds of absence below which nothing is simulated.</summary>
    [Serialized, NonNegative] long _minimumSimulatedAbsenceTime = 10;

    /// <summary>The engine time scale while an absence is simulated (0.1 to 500).</summary>
    [Serialized, Range(0.1, 500)] float _simulationSpeed = 50;

    /// <summary>The longest real-time simulation, in seconds (1 to 10).</summary>
    [Serialized, Range(1, 10)] float _maxSimulationDuration = 5;

    public float simulationSpeed => _simulationSpeed;

    public float maxSimulationDuration => _maxSimulationDuration;

    public TimeSpan minOfflineReportingTime => TimeSpan.FromSeconds(_minimumOfflineReportingTime);

    public TimeSpan minSimulatedAbsenceTime => TimeSpan.FromSeconds(_minimumSimulatedAbsenceTime);

    public TimeSpan maxSimulatedAbsenceTime => TimeSpan.FromSeconds(_offlineIncomeTime.value);

    /// <summary>The upgradeable offline income time, for the screens that sell its levels.</summary>
    public UpgradeableInteger offlineIncomeTime => _offlineIncomeTime;

    protected override void OnReset()
    {
        base.OnReset();
        _offlineIncomeTime.Reset();
    }
}
