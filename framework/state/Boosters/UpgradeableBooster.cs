using System.Globalization;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// A booster with a level: 0 is off, and from 1 up the boost value grows with the level. Every level change is
/// reported as a state change, so its persister saves it at once.
/// </summary>
public class UpgradeableBooster : Booster, IUpgradeable, IPersistable<BoosterState>
{
    /// <summary>Raised with the booster when it reaches level 2 or above.</summary>
    [Serialized] BoosterEvent? _onBoosterUpgraded = null;

    /// <summary>The boost value per level, with the maximum level and the price of each level.</summary>
    [Serialized] UpgradeableDouble _boost = new();

    int _level;
    IUpgradeable.OnLevelChangedCallback? _saveOnLevelChange;

    public virtual int level => _level;

    public virtual int maxLevel => boost.maxLevel;

    public override bool active => level > 0;

    public virtual event IUpgradeable.OnLevelChangedCallback? onLevelChanged;

    public virtual event IPersistable<BoosterState>.OnChangedCallback? onStateChanged;

    public override double modifier => active ? boost.value : defaultModifier;

    /// <summary>The value one level up while active (never past the maximum), else the current value.</summary>
    public double nextMultiplier => active ? boost.nextValue : boost.value;

    public double nextMaxMultiplier => boost.GetValueAt(maxLevel);

    public double nextLevelGain => boost.nextLevelGain;

    /// <summary>Level over maximum, within 0..1; a booster with no levels at all reads as full.</summary>
    public virtual float progress => maxLevel > 0 ? Math.Clamp((float)level / maxLevel, 0f, 1f) : 1f;

    public string progressDisplay => FormatProgress();

    public double GetMultiplierAtLevel(int level) => level <= 0 ? 1.0 : boost.GetValueAt(level);

    /// <summary>The price of reaching <paramref name="level"/>.</summary>
    public virtual currency[]? GetLevelCost(int level) => boost.GetLevelCost(level);

    /// <summary>
    /// Takes a level from 0 (off) to the maximum and runs <see cref="OnLevelChanged"/>; anything else is refused.
    /// The boost value ignores 0 and keeps its level, which only matters once the booster is on again.
    /// </summary>
    public virtual bool SetLevel(int level)
    {
        if (level < 0 || level > maxLevel) return false;
        _level = level;
        boost.SetLevel(level);
        OnLevelChanged();
        return true;
    }

    public void Disable() => SetLevel(0);

    /// <summary>Calls the level callbacks, raises the activated (level 1) or upgraded (2 and up) channel, then refreshes the description.</summary>
    protected virtual void OnLevelChanged()
    {
        onLevelChanged?.Invoke(this);
        if (level == 1) RaiseActivated();
        else if (level >= 2 && _onBoosterUpgraded.IsAlive()) _onBoosterUpgraded.Invoke(this);
        UpdateDescription();
    }

    /// <summary>Where game boosters put their numbers into the description; nothing here.</summary>
    protected virtual void UpdateDescription() { }

    protected virtual string FormatProgress() => level >= maxLevel
        ? "MAX"
        : string.Format(CultureInfo.CurrentCulture, "{0} / {1}", level, maxLevel);

    /// <summary>Raises the state-changed callbacks (a save of the level).</summary>
    protected void RaiseStateChanged() => onStateChanged?.Invoke(this);

    protected override void OnReset()
    {
        base.OnReset();
        boost.Reset();
        _level = 0;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        // Every level change is a save; re-enabling must not subscribe twice.
        _saveOnLevelChange ??= _ => RaiseStateChanged();
        onLevelChanged -= _saveOnLevelChange;
        onLevelChanged += _saveOnLevelChange;
        UpdateDescription();
    }

    public virtual void Persist(BoosterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Level = level;
    }

    /// <summary>
    /// Takes the saved level, kept within 0 (off) to the maximum (a warning when it was not), and gives it to the boost
    /// value when on. Raises nothing.
    /// </summary>
    public virtual void Restore(BoosterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _level = SavedLevel.Clamp(state.Level, 0, maxLevel, $"{name} [{identifier}]", this);
        if (active) boost.Restore(_level == state.Level ? state : new UpgradeState { Level = _level });
    }

    public override string ToString() => string.Format(CultureInfo.CurrentCulture, "{0}.{1}", description, level);

    UpgradeableDouble boost => _boost ?? throw new InvalidOperationException($"Booster {name} has no boost value.");
}
