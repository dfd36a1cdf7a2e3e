using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// The config of a world wonder: a tiered building that rises a level each time its development points reach the
/// level's cost, and unlocks one booster per tier. Booster i (for tier i + 1) follows the wonder's level, counted
/// from the start of its tier: level − levels per tier × i, at least 1.
/// </summary>
/// <remarks>
/// Points are spent one level cost at a time even where the tier's cap keeps the level from rising: the points beyond
/// the cap are used up without a level to show for them, and only less than one level cost is kept.
/// </remarks>
public class WorldWonderConfig : BuildingConfig, IPersistable<WorldWonderState>
{
    /// <summary>One booster per tier, in tier order: index 0 for tier 1.</summary>
    [Serialized] WorldWonderBooster?[] _boosters = [];

    // Unspent points, in the level cost's currency.
    currency _developmentPoints;

    readonly OrderedCallbacks<IPersistable<WorldWonderState>.OnChangedCallback> _onWonderStateChanged = new();

    public currency developmentPoints => _developmentPoints;

    /// <summary>The first amount of the price at the current level; no amount without an upgrade cost.</summary>
    public currency levelCost => upgradeCost is { Length: > 0 } cost ? cost[0] : default;

    public IReadOnlyList<WorldWonderBooster?> boosters => _boosters ?? [];

    /// <summary>The title of the discovery the wonder depends on; none without one.</summary>
    public string? eraName => discoveryDependence?.title;

    /// <summary>Raised with the config when its level, tier or points changed, so its owner saves them.</summary>
    public new event IPersistable<WorldWonderState>.OnChangedCallback onStateChanged
    {
        add => _onWonderStateChanged.Add(value);
        remove => _onWonderStateChanged.Remove(value);
    }

    /// <summary>
    /// Adds the points, then spends them level by level. Points in another currency than the level cost's are
    /// refused with an error; an amount without a type counts as development points.
    /// </summary>
    public void AddDevelopmentPoints(currency points)
    {
        var type = pointsType;
        if (points.type is { } given && !ReferenceEquals(given, type))
        {
            Log.Error($"{name}: {points} of {given.name} are no development points ({type?.name ?? "no currency"}); refused", this);
            return;
        }
        _developmentPoints = currency.OfValue((double)_developmentPoints + (double)points, type);
        ConsumeDevelopmentPoints();
    }

    /// <summary>Sets every unlocked booster from the wonder's level; boosters the config lacks are skipped.</summary>
    public void LevelUpBoosters() => SetBoosterLevels(quiet: false);

    public void Persist(WorldWonderState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        base.Persist(state);
        double points = Math.Truncate((double)_developmentPoints);
        state.DevelopmentPoints = points >= long.MaxValue ? long.MaxValue : (long)points;
    }

    public void Restore(WorldWonderState state) => Restore(state, name);

    /// <summary>
    /// Level and tier kept within range (a warning naming <paramref name="place"/> for each that was not), then the
    /// points, negative ones read as none. The boosters then take the levels the restored level gives them, quietly:
    /// the reload changes nothing to announce or save.
    /// </summary>
    public void Restore(WorldWonderState state, string place)
    {
        ArgumentNullException.ThrowIfNull(state);
        base.Restore(state, place);
        long points = state.DevelopmentPoints;
        if (points < 0)
        {
            Log.Warning($"{place}: restored development points {points} are below 0; 0 is used", this);
            points = 0;
        }
        _developmentPoints = currency.OfValue(points, pointsType);
        SetBoosterLevels(quiet: true);
    }

    protected override void OnReset()
    {
        base.OnReset();
        _developmentPoints = currency.OfValue(0, pointsType);
    }

    protected override void AddOwnHandlers()
    {
        base.AddOwnHandlers();
        ((IPersistable<ITieredState>)this).onStateChanged += _ => RaiseWonderStateChanged();
        onLevelChanged += _ => LevelUpBoosters();
        onTierIncreased += _ => LevelUpBoosters();
    }

    CurrencyType? pointsType => levelCost.type;

    // A level cost of 0 or below would never use the points up: that stops the spending (the content check refuses
    // such a cost). The cost is taken as an amount, so one above the 32-bit range is taken whole.
    void ConsumeDevelopmentPoints()
    {
        while (_developmentPoints > 0)
        {
            var cost = levelCost;
            if (!(cost > 0))
            {
                Log.Warning($"{name}: level {level} costs {(double)cost} development points; nothing is spent", this);
                return;
            }
            if (_developmentPoints < cost) return;
            _developmentPoints = currency.OfValue((double)_developmentPoints - (double)cost, _developmentPoints.type);
            if (SetLevel(level + 1)) continue;
            // At the tier's cap the level stays, and the points are spent all the same, one level cost at a time
            // at this same cost: what is left is the remainder, taken at once however many costs the points hold.
            _developmentPoints = currency.OfValue((double)_developmentPoints % (double)cost, _developmentPoints.type);
            return;
        }
    }

    void SetBoosterLevels(bool quiet)
    {
        var list = _boosters ?? [];
        int perTier = levelsPerTier;
        for (int i = 0; i < tier.number && i < list.Length; i++)
        {
            if (list[i] is not { } booster || !booster.IsAlive()) continue;
            int boosterLevel = Math.Max(1, level - perTier * i);
            if (quiet) booster.SetLevelQuietly(boosterLevel);
            else booster.SetLevel(boosterLevel);
        }
    }

    void RaiseWonderStateChanged() =>
        _onWonderStateChanged.Invoke<IPersistable<WorldWonderState>>(this, static (callback, config) => callback(config), this);
}
