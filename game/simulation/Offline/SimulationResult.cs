using Kestrune.Common.Economy;

namespace Velmora.Core;

/// <summary>
/// What an offline simulation found: the whole absence, the part of it that earns, the multiplier from the played
/// seconds to that part, and per resource the total the absence is worth and the residue still to pay (the played
/// part is in the bank already).
/// </summary>
public sealed class SimulationResult
{
    readonly float _multiplier;
    readonly TimeSpan _absenceTime;
    readonly TimeSpan _simulatedTime;
    currency[]? _totalBalance;
    currency[]? _residue;

    public SimulationResult(TimeSpan absenceTime, TimeSpan simulatedTime, float multiplier)
    {
        _absenceTime = absenceTime;
        _simulatedTime = simulatedTime;
        _multiplier = multiplier;
    }

    /// <summary>The whole absence.</summary>
    public TimeSpan awayTime => _absenceTime;

    /// <summary>The absence capped at the offline income time.</summary>
    public TimeSpan simulatedTime => _simulatedTime;

    public float multiplier => _multiplier;

    /// <summary>The share of the recording still to pay: multiplier − 1 (single precision).</summary>
    public float residueMultiplier => _multiplier - 1f;

    public currency[]? totalBalance => _totalBalance;

    public currency[]? residue => _residue;

    public bool containsBalance => _totalBalance is { Length: > 0 };

    /// <summary>Each recorded amount b gives residue b × (multiplier − 1) and total b + residue, cut toward zero.</summary>
    public void OnSimulationFinished(IReadOnlyList<currency> balance)
    {
        ArgumentNullException.ThrowIfNull(balance);
        float x = residueMultiplier;
        _residue = new currency[balance.Count];
        _totalBalance = new currency[balance.Count];
        for (int i = 0; i < balance.Count; i++)
        {
            _residue[i] = balance[i] * x;
            _totalBalance[i] = balance[i] + _residue[i];
        }
    }
}
