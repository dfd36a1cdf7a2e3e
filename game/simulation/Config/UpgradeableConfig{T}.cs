using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// A config bought level by level, each level priced by the upgrade cost evaluated at it. The level is run-time
/// state: 1 after every enable, restored by the owner's persister. The type parameter names the concrete config.
/// </summary>
/// <remarks>
/// Callbacks run in the order they were added. The config adds its own in <see cref="OnInitialize"/>, before any
/// building can, so a level change reaches the persister before the building's own handler.
/// </remarks>
[RemoteConfig]
public abstract class UpgradeableConfig<T> : ConfigBase, IUpgradeable, IPersistable<IUpgradeState>
{
    /// <summary>The highest level (for a tiered config, the level at the highest tier); 0 for a config that never levels.</summary>
    [Serialized, NonNegative] int _maxLevel = 0;

    /// <summary>The price of reaching a level: one scalable amount per currency, evaluated at that level.</summary>
    [Serialized, NonNegative] ScalableCurrency[]? _upgradeCost = null;

    int _level = 1;
    currency[]? _cost;
    // Reused by the quiet upgrade checks that run on every bank change, so they allocate nothing.
    currency[]? _nextCostScratch;
    bool _ownHandlersAdded;

    readonly OrderedCallbacks<IUpgradeable.OnLevelChangedCallback> _onLevelChanged = new();
    readonly OrderedCallbacks<IPersistable<IUpgradeState>.OnChangedCallback> _onUpgradeStateChanged = new();

    public int level => _level;

    /// <summary>How many bytes from the config's start reach its level (see Platform.Core.CacheHint).</summary>
    protected int levelHintedBytes => Platform.Core.CacheHint.BytesThrough(this, in _level);

    public virtual int maxLevel => _maxLevel;

    /// <summary>The designer's highest level, whatever caps the level now.</summary>
    protected int designMaxLevel => _maxLevel;

    /// <summary>The level after this one, never above <see cref="maxLevel"/>.</summary>
    public int nextLevel => Math.Min(_level + 1, maxLevel);

    /// <summary>The price evaluated at the current level, cached at each level change.</summary>
    public currency[]? upgradeCost => _cost;

    public event IUpgradeable.OnLevelChangedCallback onLevelChanged
    {
        add => _onLevelChanged.Add(value);
        remove => _onLevelChanged.Remove(value);
    }

    /// <summary>Raised with the config when its level changed, so its persister can write it.</summary>
    public event IPersistable<IUpgradeState>.OnChangedCallback onStateChanged
    {
        add => _onUpgradeStateChanged.Add(value);
        remove => _onUpgradeStateChanged.Remove(value);
    }

    /// <summary>Each cost entry evaluated at the level; null without an upgrade cost.</summary>
    public currency[]? GetLevelCost(int level) => Kestrune.Common.Util.GetLevelCost(_upgradeCost, level);

    /// <summary>
    /// The next level's price, as <see cref="Kestrune.Common.Extensions.GetNextLevelCost"/> gives it, written into a
    /// buffer the config reuses; false (and an empty span) without an upgrade cost. The span holds until the next call.
    /// </summary>
    /// <exception cref="InvalidOperationException">An entry of the upgrade cost is missing.</exception>
    public bool TryGetNextLevelCost(out ReadOnlySpan<currency> cost)
    {
        if (_upgradeCost is not { } costs)
        {
            cost = default;
            return false;
        }
        if (_nextCostScratch is not { } scratch || scratch.Length != costs.Length) _nextCostScratch = scratch = new currency[costs.Length];
        ScalableCurrency.Evaluate(costs, _level + 1, scratch);
        cost = scratch;
        return true;
    }

    /// <summary>
    /// Takes any level up to <see cref="maxLevel"/> (no lower bound) and raises the level callbacks, also for the
    /// level it has; false and nothing changed above the cap.
    /// </summary>
    public bool SetLevel(int level)
    {
        if (level > maxLevel) return false;
        _level = level;
        ValueVersion.Advance();
        RefreshCost();
        _onLevelChanged.Invoke<IUpgradeable>(this, static (callback, config) => callback(config), this);
        return true;
    }

    public virtual void Persist(IUpgradeState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Level = _level;
    }

    /// <summary>
    /// Takes the saved level, kept within 1 to <see cref="maxLevel"/> (a warning when it was not), and raises nothing:
    /// the restore is not a change to save again.
    /// </summary>
    public virtual void Restore(IUpgradeState state) => Restore(state, name);

    /// <summary>As <see cref="Restore(IUpgradeState)"/>, naming <paramref name="place"/> (where the record was saved) in the warning.</summary>
    public void Restore(IUpgradeState state, string place)
    {
        ArgumentNullException.ThrowIfNull(state);
        _level = SavedLevel.Clamp(state.Level, 1, maxLevel, place, this);
        ValueVersion.Advance();
        RefreshCost();
    }

    protected override void OnReset()
    {
        base.OnReset();
        _level = 1;
        ValueVersion.Advance();
        RefreshCost();
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        // Once per asset: a second enable must not add a second set behind the buildings' handlers.
        if (_ownHandlersAdded) return;
        _ownHandlersAdded = true;
        AddOwnHandlers();
    }

    /// <summary>Adds the config's own callbacks, once per asset; a subclass adds its own after the base's.</summary>
    protected virtual void AddOwnHandlers() => _onLevelChanged.Add(_ => RaiseUpgradeStateChanged());

    void RaiseUpgradeStateChanged() =>
        _onUpgradeStateChanged.Invoke<IPersistable<IUpgradeState>>(this, static (callback, config) => callback(config), this);

    void RefreshCost() => _cost = GetLevelCost(_level);
}
