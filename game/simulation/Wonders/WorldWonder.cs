using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// A world wonder standing on its tile: it works on a private copy of its config, so level, tier and development
/// points are this wonder's, while the boosters stay the shared assets the whole city reads. It publishes nothing on
/// its tile and saves itself in the wonders state under its tile's id.
/// </summary>
public partial class WorldWonder : MapObject, IPersistable<WondersState>
{
    /// <summary>The designer's config; replaced by a private copy when the wonder is created.</summary>
    [Serialized] WorldWonderConfig? _config = null;

    [Serialized] Events _events = new();

    bool _ownsConfig;
    readonly IPersistable<WorldWonderState>.OnChangedCallback _onConfigStateChanged;
    readonly IUpgradeable.OnLevelChangedCallback _onLevelChanged;
    readonly ITiered.OnTierIncreasedCallback _onTierIncreased;

    public WorldWonder()
    {
        _onConfigStateChanged = _ => RaiseStateChanged();
        _onLevelChanged = upgradeable => events.onLevelChanged.Invoke(upgradeable.level);
        _onTierIncreased = tiered => events.onRankChanged.Invoke(tiered.tier.number);
    }

    public event IPersistable<WondersState>.OnChangedCallback? onStateChanged;

    public WorldWonderConfig config => _config ?? throw new InvalidOperationException($"{name}: world wonder has no config");

    public Events events => _events ??= new();

    public override object? tileObject => null;

    /// <summary>Adds the points the player gave; the config spends them on levels, then the wonder saves.</summary>
    public void AddDevelopmentPoints(currency points)
    {
        config.AddDevelopmentPoints(points);
        events.developmentPointsAdded.Invoke(points);
        RaiseStateChanged();
    }

    protected override void Initialize()
    {
        var original = _config ?? throw new InvalidOperationException($"{name}: world wonder has no config");
        var copy = Instantiate(original);
        _config = copy;
        _ownsConfig = true;
        copy.onStateChanged += _onConfigStateChanged;
        copy.onLevelChanged += _onLevelChanged;
        copy.onTierIncreased += _onTierIncreased;
        // The first tier's booster is on from the start.
        if (copy.boosters.Count > 0 && copy.boosters[0] is { } first && first.IsAlive()) first.SetLevel(1);
    }

    public void Persist(WondersState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var own = tile ?? throw new InvalidOperationException($"{name}: world wonder has no tile to save under");
        config.Persist(state.GetState(own.id, static () => new WorldWonderState()));
    }

    /// <summary>Restores the tile's record; a record at tier 0 (never written by a wonder) is ignored.</summary>
    public void Restore(WondersState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var own = tile ?? throw new InvalidOperationException($"{name}: world wonder has no tile to restore from");
        if (!state.TryGetState(own.id, out var record) || record is null || record.isEmpty) return;
        config.Restore(record, $"{state.name}, tile {own.id} ({name})");
    }

    protected override void OnMapObjectDestroy()
    {
        base.OnMapObjectDestroy();
        // The private copy goes with the wonder; the designer's asset stays as it is.
        if (!_ownsConfig || _config is not { } copy) return;
        copy.onStateChanged -= _onConfigStateChanged;
        copy.onLevelChanged -= _onLevelChanged;
        copy.onTierIncreased -= _onTierIncreased;
        PlatformObject.Destroy(copy);
    }

    void RaiseStateChanged() => onStateChanged?.Invoke(this);
}
