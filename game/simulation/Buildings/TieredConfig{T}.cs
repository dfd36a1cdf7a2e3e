using Kestrune.Common;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// A config that rises in tiers from 1 to its highest (at most 5; 0 for a config without tiers). The tier reached is
/// run-time state and starts at 1 on every enable.
/// </summary>
public abstract class TieredConfig<T> : ConfigBase, ITiered where T : TieredConfig<T>
{
    /// <summary>The highest tier number, 0 to 5; 0 means the config has no tiers.</summary>
    [Serialized] int _maxTier = 0;

    readonly List<ITiered.OnTierIncreasedCallback> _onTierIncreased = [];
    int _currentTier = Tier.MinTier;

    public Tier maxTier => new(_maxTier);

    public Tier currentTier => new(_currentTier);

    public bool isMaxTier => _currentTier >= _maxTier;

    public event ITiered.OnTierIncreasedCallback onTierIncreased
    {
        add { ArgumentNullException.ThrowIfNull(value); _onTierIncreased.Add(value); }
        remove { _onTierIncreased.Remove(value); }
    }

    /// <summary>Raises the tier by one and calls every callback, newest first; a failing callback is logged.</summary>
    /// <exception cref="InvalidOperationException">The tier is already the highest.</exception>
    public void IncreaseTier()
    {
        if (isMaxTier)
            throw new InvalidOperationException($"{name}: tier {currentTier} is already the highest ({_maxTier})");
        _currentTier++;
        // By index from the end: a callback may take itself off while it runs.
        for (int i = _onTierIncreased.Count - 1; i >= 0; i--)
        {
            if (i >= _onTierIncreased.Count) continue;
            try { _onTierIncreased[i](this); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    protected override void OnReset()
    {
        base.OnReset();
        _currentTier = Tier.MinTier;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        if (_maxTier is >= Tier.NoTier and <= Tier.MaxTier) return;
        Log.Error($"{name}: highest tier {_maxTier} is outside {Tier.NoTier} to {Tier.MaxTier}; clamped", this);
        _maxTier = Math.Clamp(_maxTier, Tier.NoTier, Tier.MaxTier);
    }
}
