using Platform.Core;
using Platform.Rendering;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// A modifier the player switches on, levels up or buys time for; while active it changes whatever value lists it
/// among its modifiers. Shared by reference, so every holder sees the same state. Every kind takes remote values
/// under its asset name and identifier, so operators can rebalance boosts after release.
/// </summary>
[RemoteConfig]
public abstract partial class Booster : Modifier
{
    /// <summary>Raised with the booster when it is switched on.</summary>
    [Serialized] BoosterEvent? _onBoosterActivated = null;

    [Serialized] Sprite? _boosterIcon = null;

    [Serialized] LocalizableString _title = default;

    [Serialized] LocalizableString _localizedDescription = default;

    /// <summary>How the boost value applies: a factor, or an amount added.</summary>
    [Serialized] Type _type = Type.Multiplier;

    public Sprite? boosterIcon => _boosterIcon;

    public override Type type => _type;

    public string title => _title.localizedString;

    public string description => BuildDescription(_localizedDescription);

    /// <summary>The value that changes nothing: 1 for a multiplier, 0 for an addition.</summary>
    public double defaultModifier => _type == Type.Multiplier ? 1.0 : 0.0;

    /// <summary>The booster applies now.</summary>
    public abstract bool active { get; }

    /// <summary>The description as shown; the plain localized text unless a booster adds its numbers.</summary>
    protected virtual string BuildDescription(LocalizableString description) => description.localizedString;

    /// <summary>Sets a named text variable of the description, for boosters that show their numbers in it.</summary>
    protected void SetDescriptionVariable(string name, string value) => _localizedDescription.InsertVariable(name, value);

    /// <summary>Raises the activated channel when one is set.</summary>
    protected void RaiseActivated()
    {
        if (_onBoosterActivated.IsAlive()) _onBoosterActivated.Invoke(this);
    }
}
