using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// An upgradeable config that also rises in tiers, from 1 to its highest (at most 5; 0 for a config without tiers).
/// Each tier lifts the level cap by <c>_maxLevel / _maxTier</c> levels and multiplies output and storage by the
/// per-tier multiplier. The tier is run-time state: 1 after every enable, restored by the owner's persister.
/// </summary>
/// <remarks>
/// The tiered state change is a second callback list, apart from the inherited level-only one: a level change raises
/// the upgrade state change, then the tiered one, then the building's level handler; a tier rise raises the tiered
/// state change before the building's tier handler.
/// </remarks>
public abstract class TieredConfig<T> : UpgradeableConfig<T>, ITiered, IPersistable<ITieredState> where T : TieredConfig<T>
{
    public const int MinTier = Tier.MinTier;

    /// <summary>The highest tier number, 0 to 5; 0 means the config has no tiers.</summary>
    [Serialized, Range(Tier.NoTier, Tier.MaxTier)] int _maxTier = Tier.MaxTier;

    /// <summary>The price of leaving a tier, evaluated at that tier's number.</summary>
    [Serialized, NonNegative] ScalableCurrency[]? _tierCost = null;

    /// <summary>What output and storage are multiplied by at each tier up.</summary>
    [Serialized, Positive] ModifiableInteger _perTierMultiplier = new(2);

    /// <summary>A discovery at level L allows tiers up to L; none allows every tier.</summary>
    [Serialized] Discovery? _tierDependency = null;

    /// <summary>Optional shown names of the tiers, index = tier number − 1.</summary>
    [Serialized] string[]? _tierLabels = null;

    int _tier = MinTier;

    // The last multiplier power worked out, with its inputs (see MultiplierAt).
    long _lastMultiplierBase;
    int _lastMultiplierExponent;
    int _lastMultiplier;
    bool _lastMultiplierValid;

    readonly OrderedCallbacks<ITiered.OnTierIncreasedCallback> _onTierIncreased = new();
    readonly OrderedCallbacks<IPersistable<ITieredState>.OnChangedCallback> _onTieredStateChanged = new();

    public Tier tier => new(_tier);

    public Tier maxTier => new(_maxTier);

    /// <summary>Levels per tier; 1 for a config without tiers.</summary>
    public int levelsPerTier => _maxTier == 0 ? 1 : designMaxLevel / _maxTier;

    /// <summary>The level cap rises with the tier.</summary>
    public override int maxLevel => _tier * levelsPerTier;

    /// <summary>The price of leaving the current tier; null without a tier cost.</summary>
    public currency[]? tierCost => Kestrune.Common.Util.GetLevelCost(_tierCost, _tier);

    public Discovery? tierDependency => _tierDependency;

    /// <summary>The per-tier multiplier with its modifiers.</summary>
    public long perTierMultiplier => _perTierMultiplier.value;

    /// <summary>The attribute <see cref="perTierMultiplier"/> reads, for a hint ahead of the read.</summary>
    internal ModifiableInteger perTierMultiplierAttribute => _perTierMultiplier;

    /// <summary>The per-tier multiplier raised to (tier − 1): 1 at tier 1, whatever the multiplier.</summary>
    public int tierMultiplier => MultiplierAt(_tier - 1);

    public int nextTierMultiplier => MultiplierAt(_tier);

    /// <summary>True at the current tier's level cap while a higher tier exists.</summary>
    public bool isAtTierLevelCap => _tier < _maxTier && level == _tier * levelsPerTier;

    /// <summary>How far the level has come through the current tier's levels.</summary>
    public float nextTierProgress => (float)(level - levelsPerTier * (_tier - 1)) / levelsPerTier;

    public string? tierLabel => GetTierLabel(_tier - 1);

    public event ITiered.OnTierIncreasedCallback onTierIncreased
    {
        add => _onTierIncreased.Add(value);
        remove => _onTierIncreased.Remove(value);
    }

    /// <summary>Raised with the config when its level or tier changed, so its persister writes both.</summary>
    public new event IPersistable<ITieredState>.OnChangedCallback onStateChanged
    {
        add => _onTieredStateChanged.Add(value);
        remove => _onTieredStateChanged.Remove(value);
    }

    // How far into a config the tier reads reach: the same for every config of this type (a base class's fields lie
    // before a derived one's), so it is measured on the first hint instead of on every slice.
    static int s_tierHintedBytes;

    /// <summary>
    /// Asks for the lines a read of <see cref="tierMultiplier"/> takes from this config, the kept power past its
    /// first two lines among them (see Platform.Core.CacheHint); changes nothing.
    /// </summary>
    public void PrefetchTierReads()
    {
        int bytes = s_tierHintedBytes;
        if (bytes == 0) s_tierHintedBytes = bytes = TierHintedBytes();
        CacheHint.Prefetch(this, bytes);
    }

    int TierHintedBytes() => Math.Max(
        Math.Max(Math.Max(CacheHint.BytesThrough(this, in _tier), CacheHint.BytesThrough(this, in _perTierMultiplier)),
            Math.Max(CacheHint.BytesThrough(this, in _lastMultiplierBase), CacheHint.BytesThrough(this, in _lastMultiplierExponent))),
        Math.Max(CacheHint.BytesThrough(this, in _lastMultiplier), CacheHint.BytesThrough(this, in _lastMultiplierValid)));

    public string? GetTierLabel(int index) =>
        _tierLabels is not null && index >= 0 && index < _tierLabels.Length ? _tierLabels[index] : null;

    /// <summary>At the tier's level cap with a higher tier left, and, with a tier dependency, below its level.</summary>
    public bool CanIncreaseTier()
    {
        if (_tier == _maxTier || !isAtTierLevelCap) return false;
        return _tierDependency is not { } dependency || _tier < dependency.level;
    }

    /// <summary>Goes one tier up when allowed and raises the tier callbacks; false otherwise. The caller has paid.</summary>
    public bool IncreaseTier()
    {
        if (!CanIncreaseTier()) return false;
        _tier++;
        ValueVersion.Advance();
        _onTierIncreased.Invoke<ITiered>(this, static (callback, config) => callback(config), this);
        return true;
    }

    public virtual void Persist(ITieredState state)
    {
        base.Persist(state);
        state.Tier = _tier;
    }

    /// <summary>
    /// The saved tier kept within 1 to the highest tier, then the saved level kept within 1 to that tier's level cap
    /// (a warning for each that was not).
    /// </summary>
    public virtual void Restore(ITieredState state) => Restore(state, name);

    /// <summary>As <see cref="Restore(ITieredState)"/>, naming <paramref name="place"/> (where the record was saved) in the warnings.</summary>
    public void Restore(ITieredState state, string place)
    {
        ArgumentNullException.ThrowIfNull(state);
        // The tier first: it sets the cap the saved level is held to.
        _tier = SavedLevel.Clamp(state.Tier, MinTier, _maxTier, place, this, "tier");
        ValueVersion.Advance();
        base.Restore(state, place);
    }

    protected override void OnReset()
    {
        base.OnReset();
        _tier = MinTier;
        ValueVersion.Advance();
    }

    protected override void OnInitialize()
    {
        if (_maxTier is < Tier.NoTier or > Tier.MaxTier)
        {
            Log.Error($"{name}: highest tier {_maxTier} is outside {Tier.NoTier} to {Tier.MaxTier}; clamped", this);
            _maxTier = Math.Clamp(_maxTier, Tier.NoTier, Tier.MaxTier);
        }
        base.OnInitialize();
    }

    protected override void AddOwnHandlers()
    {
        base.AddOwnHandlers();
        ((UpgradeableConfig<T>)this).onStateChanged += _ => RaiseTieredStateChanged();
        _onTierIncreased.Add(_ => RaiseTieredStateChanged());
    }

    // In single precision, truncated toward zero: the balance numbers are tuned against this rounding. Producers read
    // it on every slice, so the last power is kept with the multiplier and exponent it came from; the multiplier is
    // read fresh each time (its modifiers may move), only the power is spared.
    int MultiplierAt(int exponent)
    {
        long multiplier = perTierMultiplier;
        if (_lastMultiplierValid && _lastMultiplierExponent == exponent && _lastMultiplierBase == multiplier) return _lastMultiplier;
        int power = (int)MathF.Pow(multiplier, exponent);
        (_lastMultiplierBase, _lastMultiplierExponent, _lastMultiplier, _lastMultiplierValid) = (multiplier, exponent, power, true);
        return power;
    }

    void RaiseTieredStateChanged() =>
        _onTieredStateChanged.Invoke<IPersistable<ITieredState>>(this, static (callback, config) => callback(config), this);
}
