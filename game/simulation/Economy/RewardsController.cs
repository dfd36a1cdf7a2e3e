using System.Numerics;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Kestrune.UI;
using Platform.Core;
using Platform.Input;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Holds the one reward waiting to be claimed in the reward window, and starts the collect flights of rewards.
/// It never adds to the bank: the flights pay each amount as they are collected. The pending reward is saved by
/// resource identifier and opens the window again after a restart.
/// </summary>
public class RewardsController : Component, IPersistable<BankState>
{
    [Serialized] ResourceRegistry? _registry = null;
    [Serialized] PanelOpener? _rewardWindowOpener = null;
    [Serialized] RewardEvent? _presentRewardEvent = null;
    [Serialized] RewardEvent? _quickRewardEvent = null;
    /// <summary>The collect flights' channel: an amount and the screen point it flies from.</summary>
    [Serialized] Event<currency, Vector3>? _currencyCollectEvent = null;

    IRewardable? _currentReward;
    Callback<IRewardable>? _onRewardReceived;
    Callback<IRewardable>? _onQuickRewardReceived;
    IPersistable<BankState>.OnChangedCallback? _onStateChanged;

    /// <summary>A pending reward read back from the save file.</summary>
    public sealed record RestoredReward(currency[] rewards) : IRewardable;

    public event IPersistable<BankState>.OnChangedCallback onStateChanged
    {
        add => _onStateChanged += value;
        remove => _onStateChanged -= value;
    }

    /// <summary>The reward the window shows; none when nothing is pending.</summary>
    public IRewardable? currentReward => _currentReward;

    protected override void OnEnable()
    {
        _onRewardReceived ??= OnRewardReceived;
        _onQuickRewardReceived ??= OnQuickRewardReceived;
        _presentRewardEvent?.RegisterListener(_onRewardReceived);
        _quickRewardEvent?.RegisterListener(_onQuickRewardReceived);
    }

    protected override void OnDisable()
    {
        if (_onRewardReceived is not null) _presentRewardEvent?.UnregisterListener(_onRewardReceived);
        if (_onQuickRewardReceived is not null) _quickRewardEvent?.UnregisterListener(_onQuickRewardReceived);
    }

    /// <summary>The reward becomes the pending one, replacing any other, and the reward window opens.</summary>
    public void OnRewardReceived(IRewardable reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        _currentReward = reward;
        OpenWindow();
        _onStateChanged?.Invoke(this);
    }

    /// <summary>Called by the reward window as it closes; only the pending reward is forgotten.</summary>
    public void OnRewardClaimed(IRewardable? reward)
    {
        if (reward is null || !ReferenceEquals(reward, _currentReward)) return;
        _currentReward = null;
        _onStateChanged?.Invoke(this);
    }

    /// <summary>Flies the reward out from the pointer, without the window.</summary>
    public void OnQuickRewardReceived(IRewardable reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var pointer = Input.mousePosition;
        Collect(reward, new Vector3(pointer.X, pointer.Y, 0f));
    }

    /// <summary>One collect flight per amount, in order, from the screen point.</summary>
    public void Collect(IRewardable reward, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(reward);
        foreach (var amount in reward.rewards ?? []) Collect(amount, position);
    }

    public void Collect(currency amount, Vector3 position) => _currencyCollectEvent?.Invoke(amount, position);

    void OpenWindow()
    {
        if (_rewardWindowOpener is { } opener) opener.Invoke();
        else Log.Warning($"{name}: no reward window to show the pending reward in", this);
    }

    // ---- saving ----

    /// <summary>Empty without a pending reward; else one (identifier, amount) per resource, amounts of one type summed.</summary>
    public void Persist(BankState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_currentReward?.rewards is not { Length: > 0 } amounts)
        {
            state.Reset();
            return;
        }
        var keys = new List<string>(amounts.Length);
        var values = new Dictionary<string, double>(amounts.Length);
        foreach (var amount in amounts)
        {
            if (amount.type is not { } type) continue;
            // A store holds a key once: a reward naming a resource twice is saved as its sum.
            if (values.TryGetValue(type.identifier, out double sum)) values[type.identifier] = sum + amount;
            else
            {
                keys.Add(type.identifier);
                values[type.identifier] = amount;
            }
        }
        state.SetState(keys, key => values[key]);
    }

    /// <summary>The saved amounts, in order, become the pending reward and the window opens; unknown or broken entries are skipped.</summary>
    public void Restore(BankState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var amounts = new List<currency>(state.Count);
        for (int i = 0; i < state.Count; i++)
        {
            string key = state.GetKeyAt(i);
            double value = state.GetStateAt(i);
            if (!double.IsFinite(value) || value <= 0)
            {
                Log.Warning($"{state.name}, entry {i} ({key}): the pending reward's amount {value} is not a positive number; skipped", this);
                continue;
            }
            if (FindResource(key) is not { } type)
            {
                Log.Warning($"{state.name}, entry {i}: resource registry {_registry?.name ?? "(none)"} has no resource {key}; that amount of the pending reward is skipped", this);
                continue;
            }
            amounts.Add(new currency(value, type));
        }
        if (amounts.Count == 0) return;
        _currentReward = new RestoredReward([.. amounts]);
        OpenWindow();
    }

    ResourceConfig? FindResource(string identifier)
    {
        if (_registry?.resourceConfigs is not { } configs) return null;
        foreach (var config in configs)
            if (config is not null && config.identifier == identifier) return config;
        return null;
    }
}
