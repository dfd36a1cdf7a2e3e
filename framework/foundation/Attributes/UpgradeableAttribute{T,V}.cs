using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// A scalable value bought level by level, with a cost per level given by scalable amounts; its level is saved.
/// It starts at level 1 with no cached cost; the level changes through <see cref="SetLevel"/> (1 to
/// <c>_maxLevel</c>), <see cref="Reset"/> (to 1) and <see cref="Restore"/> (any saved level).
/// </summary>
[Serializable]
public abstract class UpgradeableAttribute<T, V> : IUpgradeable, IPersistable<IUpgradeState>
    where T : ScalableAttribute<V>, new()
{
    [Serialized, CarriesRange] T _value = new();
    // A level is bought, never paid for: a price below 0 would hand money out. A maximum of 0 is an attribute that never rises.
    [Serialized, NonNegative] ScalableCurrency[]? _upgradeCost = null;
    [Serialized, NonNegative] int _maxLevel = 0;

    int _level = 1;
    currency[]? _upgradeAmounts;

    public virtual int level => _level;

    public virtual int maxLevel => _maxLevel;

    public virtual event IUpgradeable.OnLevelChangedCallback? onLevelChanged;

    public virtual event IPersistable<IUpgradeState>.OnChangedCallback? onStateChanged;

    public bool canUpgrade => _level < _maxLevel;

    /// <summary>The value at the current level.</summary>
    public V value => scalable.GetValue(_level);

    /// <summary>The value one level up while an upgrade is possible, else the current value.</summary>
    public V nextValue => canUpgrade ? scalable.GetValue(_level + 1) : value;

    /// <summary>The cost cached at the last level change: the cost of the current level, not of the next one.</summary>
    public currency[]? nextLevelCost => _upgradeAmounts;

    /// <summary>The gain of one more level (computed from the formula, also past the maximum).</summary>
    public V nextLevelGain => GetLevelGain(1);

    /// <summary>The scalable value.</summary>
    public T scalableValue => scalable;

    public V GetValueAt(int level) => scalable.GetValue(level);

    /// <summary>The value <paramref name="levels"/> up minus the current value, converted back to the value kind.</summary>
    public V GetLevelGain(int levels) =>
        Convert(Util.Cast<double>(GetValueAt(_level + levels)) - Util.Cast<double>(value));

    public V Convert(double value) => scalable.Convert(value);

    /// <summary>Takes a level from 1 to the maximum and runs the level-change handling, also for the level it has.</summary>
    public virtual bool SetLevel(int level)
    {
        if (level < 1 || level > _maxLevel) return false;
        _level = level;
        OnLevelChanged();
        return true;
    }

    /// <summary>Back to level 1, without the range check.</summary>
    public void Reset()
    {
        _level = 1;
        OnLevelChanged();
    }

    /// <summary>Each cost entry's amount at the level, modifiers applied; null without a cost array.</summary>
    public virtual currency[]? GetLevelCost(int level) => Util.GetLevelCost(_upgradeCost, level);

    /// <summary>The scalable value's modifiers, then those of each cost entry in order.</summary>
    /// <exception cref="InvalidOperationException">There is no cost array.</exception>
    public List<Modifier> GetModifiers()
    {
        var costs = _upgradeCost ?? throw new InvalidOperationException($"{GetType().Name} has no upgrade cost array.");
        var modifiers = scalable.GetModifiers();
        foreach (var cost in costs) modifiers.AddRange(EntryOf(cost).GetModifiers());
        return modifiers;
    }

    public virtual void Persist(IUpgradeState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Level = _level;
    }

    /// <summary>Takes the saved level as it is (no range check) and runs the level-change handling.</summary>
    public virtual void Restore(IUpgradeState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _level = state.Level;
        OnLevelChanged();
    }

    void OnLevelChanged()
    {
        _upgradeAmounts = GetLevelCost(_level);
        onLevelChanged?.Invoke(this);
        onStateChanged?.Invoke(this);
    }

    T scalable => _value ?? throw new InvalidOperationException($"{GetType().Name} has no value.");

    static ScalableCurrency EntryOf(ScalableCurrency? cost) =>
        cost ?? throw new InvalidOperationException("An upgrade cost entry is missing.");
}
