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

    /// <summary>
    /// Each recorded amount b gives residue f × (multiplier − 1) and total b + residue, cut toward zero, where f is
    /// the flow behind b: b plus the change over the recording of the goods of b's type on their way
    /// (<paramref name="heldChange"/>, none: no change). Only recorded types have entries: goods whose type the bank
    /// never saw are not paid.
    /// </summary>
    public void OnSimulationFinished(IReadOnlyList<currency> balance, IReadOnlyDictionary<CurrencyType, double>? heldChange = null)
    {
        ArgumentNullException.ThrowIfNull(balance);
        float x = residueMultiplier;
        _residue = new currency[balance.Count];
        _totalBalance = new currency[balance.Count];
        for (int i = 0; i < balance.Count; i++)
        {
            var b = balance[i];
            double change = b.type is { } type && heldChange is not null ? heldChange.GetValueOrDefault(type) : 0d;
            _residue[i] = (b + change) * x;
            _totalBalance[i] = b + _residue[i];
        }
    }
}
