using Kestrune.Common.Persistence;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>A booster that is either on, applying its boost value, or off.</summary>
public class PlainBooster : Booster, IPersistable<BoosterState>
{
    /// <summary>The factor (or addition) applied while on.</summary>
    [Serialized] double _boostValue = 1.0;

    bool _active;

    public event IPersistable<BoosterState>.OnChangedCallback? onStateChanged;

    public override bool active => _active;

    // Off must change nothing: 1 would be added by an Addition booster. Read through the property, so a kind that is
    // always on applies its value.
    public override double modifier => active ? _boostValue : defaultModifier;

    /// <summary>Stores the flag, asks for a save, then raises the activated channel, also when switched off.</summary>
    public void SetActive(bool active)
    {
        _active = active;
        onStateChanged?.Invoke(this);
        RaiseActivated();
    }

    protected override void OnReset()
    {
        base.OnReset();
        _active = false;
    }

    public virtual void Persist(BoosterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Level = _active ? 1 : 0;
    }

    public virtual void Restore(BoosterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _active = state.Level > 0;
    }
}
