using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>Shows its particles while its timed booster runs.</summary>
[RequireComponent(typeof(AutoResolver))]
public class SacredStatue : Component
{
    [Serialized] TimedBooster? _booster = null;

    /// <summary>Shown exactly while the booster is active.</summary>
    [Serialized] SceneObject? _particles = null;

    // The booster outlives the statue, so the callback it keeps is this very delegate, taken off again when destroyed.
    IUpgradeable.OnLevelChangedCallback? _onLevelChanged;
    TimedBooster? _listeningTo;

    [Resolve] public ErasController? erasController { get; set; }

    public TimedBooster? booster => _booster;

    protected override void Start()
    {
        if (!_booster.IsAlive())
        {
            Log.Warning($"{name}: sacred statue has no booster; its particles stay as they are", this);
            return;
        }
        _onLevelChanged = RefreshAppearance;
        _listeningTo = _booster;
        _booster.onLevelChanged += _onLevelChanged;
        RefreshAppearance(_booster);
    }

    protected override void OnDestroy()
    {
        if (_listeningTo is not null && _onLevelChanged is not null) _listeningTo.onLevelChanged -= _onLevelChanged;
        _listeningTo = null;
    }

    public void RefreshAppearance(IUpgradeable upgradeable)
    {
        if (_particles.IsAlive() && _booster.IsAlive()) _particles.SetActive(_booster.active);
    }
}
