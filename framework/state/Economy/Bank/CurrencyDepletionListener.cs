using Kestrune.Common.Events;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// Tells when one balance falls below a threshold (true) or rises back to it (false): once when enabled, then at
/// each crossing.
/// </summary>
public class CurrencyDepletionListener : Component
{
    [Serialized] Bank? _bank = null;
    [Serialized] CurrencyType? _type = null;
    [Serialized] SceneEvent<bool> _onCurrencyDepleted = new();

    /// <summary>The balance below which the currency counts as depleted (0 to 1); the default 0.1 means "down to 0".</summary>
    [Serialized] float _depletionThreshold = 0.1f;

    currency _recentAmount;
    Callback<currency>? _onChanged;
    Bank? _registeredBank;

    protected override void Awake() => _onChanged = OnBalanceChanged;

    protected override void OnEnable()
    {
        if (!_bank.IsAlive() || !_type.IsAlive())
        {
            Log.Error($"Currency depletion listener {name} needs a bank and a currency type.", this);
            return;
        }
        _recentAmount = _bank.Get(_type);
        _onCurrencyDepleted.Invoke((double)_recentAmount < _depletionThreshold);
        _bank.RegisterForChanges(_onChanged!, [_type]);
        _registeredBank = _bank;
    }

    protected override void OnDisable()
    {
        _registeredBank?.UnregisterFromChanges(_onChanged!);
        _registeredBank = null;
    }

    void OnBalanceChanged(currency balance)
    {
        bool depleted = (double)balance < _depletionThreshold;
        bool wasDepleted = (double)_recentAmount < _depletionThreshold;
        _recentAmount = balance;
        if (depleted != wasDepleted) _onCurrencyDepleted.Invoke(depleted);
    }
}
