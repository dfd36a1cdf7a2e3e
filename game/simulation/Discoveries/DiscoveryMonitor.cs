using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Keeps the discovery badge at the number of the current era's discoveries the player could research now with
/// the money in the bank; 0 while any research runs.
/// </summary>
public class DiscoveryMonitor : ComponentInvoker
{
    [Serialized] Bank? _bank = null;
    [Serialized] ErasController? _erasController = null;
    [Serialized] BadgeEvent? _onDiscoveryAvailable = null;

    /// <summary>A research started: checked at once.</summary>
    [Serialized] BoosterEvent? _onDiscoveryResearchStarted = null;

    /// <summary>Gameplay began: the first check, and from then on every change of the research currency.</summary>
    [Serialized] Event? _onGameplayStartEvent = null;

    Callback? _onGameplayStart;
    Callback<Booster>? _onResearchStateChanged;
    Callback<currency>? _onCurrencyAmountChanged;
    Action? _check;
    bool _listeningToBank;

    protected override void OnEnable()
    {
        base.OnEnable();
        _onGameplayStart ??= OnGameplayStart;
        _onResearchStateChanged ??= OnResearchStateChanged;
        // Remove first: enabling again must not double the listeners.
        if (_onGameplayStartEvent.IsAlive() && !_listeningToBank)
        {
            _onGameplayStartEvent.UnregisterListener(_onGameplayStart);
            _onGameplayStartEvent.RegisterListener(_onGameplayStart);
        }
        if (_onDiscoveryResearchStarted.IsAlive())
        {
            _onDiscoveryResearchStarted.UnregisterListener(_onResearchStateChanged);
            _onDiscoveryResearchStarted.RegisterListener(_onResearchStateChanged);
        }
    }

    protected override void OnDestroy()
    {
        if (_listeningToBank && _bank.IsAlive() && _onCurrencyAmountChanged is not null) _bank.UnregisterFromChanges(_onCurrencyAmountChanged);
        _listeningToBank = false;
        if (_onGameplayStartEvent.IsAlive() && _onGameplayStart is not null) _onGameplayStartEvent.UnregisterListener(_onGameplayStart);
        if (_onDiscoveryResearchStarted.IsAlive() && _onResearchStateChanged is not null) _onDiscoveryResearchStarted.UnregisterListener(_onResearchStateChanged);
        base.OnDestroy();
    }

    /// <summary>The first check; then every change of the research currency checks again.</summary>
    public void OnGameplayStart()
    {
        CheckDiscoveryAvailability();
        if (_onGameplayStartEvent.IsAlive() && _onGameplayStart is not null) _onGameplayStartEvent.UnregisterListener(_onGameplayStart);
        if (_listeningToBank || !_bank.IsAlive() || !_erasController.IsAlive() || _erasController.discoveries.Count == 0) return;
        // Every discovery is priced in one currency: the first one's price names it.
        _onCurrencyAmountChanged ??= OnCurrencyAmountChanged;
        _bank.RegisterForChanges(_onCurrencyAmountChanged, [_erasController.discoveries[0].upgradePrice]);
        _listeningToBank = true;
    }

    /// <summary>A research started or ended (scene data binds the discovery-made channel here too).</summary>
    public void OnResearchStateChanged(Booster booster) => CheckDiscoveryAvailability();

    /// <summary>Checks on the next frame, once however many changes come in this one.</summary>
    public void OnCurrencyAmountChanged(currency amount) => Invoke(_check ??= CheckDiscoveryAvailability, NextFrame);

    public void CheckDiscoveryAvailability()
    {
        if (!_onDiscoveryAvailable.IsAlive()) return;
        _onDiscoveryAvailable.Set(CountAvailable());
    }

    int CountAvailable()
    {
        if (!_erasController.IsAlive() || _erasController.isDiscoveryInResearch) return 0;
        if (_erasController.current is not { } era) return 0;
        int count = 0;
        foreach (var discovery in era.discoveries)
            if (discovery.IsAlive() && CanBeInImportantState(discovery) && HasResearchFunds(discovery)) count++;
        return count;
    }

    /// <summary>An active discovery that can still rise, or an inactive one the eras controller would let the player research.</summary>
    public bool CanBeInImportantState(Discovery discovery)
    {
        ArgumentNullException.ThrowIfNull(discovery);
        if (discovery.IsActive()) return discovery.CanIncreaseLevel();
        return _erasController.IsAlive() && _erasController.CanResearch(discovery);
    }

    /// <summary>The bank holds the next level's price (asked silently: nothing is announced).</summary>
    public bool HasResearchFunds(Discovery discovery)
    {
        ArgumentNullException.ThrowIfNull(discovery);
        return _bank.IsAlive() && _bank.CanSpend(discovery.upgradePrice);
    }
}
