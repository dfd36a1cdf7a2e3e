using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// How one building kind is built: the building, the terrain, the site template, the prices and the demolition
/// rules. Its level is the number of instances started and not demolished, and that level is saved.
/// </summary>
[RemoteConfig]
public class ConstructionPlan : ConfigBase, IUpgradeable, IPersistable<UpgradeState>
{
    public BuildingConfig? building;

    /// <summary>The site that stands on the tile while the building goes up.</summary>
    public SceneObject? constructionTemplate;

    public TileType tileType;

    /// <summary>Taken from the bank at each delivery to the site.</summary>
    [NonNegative] public currency operatingCost;

    [Serialized, NonNegative] ScalableCurrency _upfrontPrice = new();
    [Serialized] List<StageCost> _stages = [];
    [Serialized] bool _firstInstanceDiscount = false;
    [Serialized] bool _demolishable = true;
    [Serialized, Range(0, 1)] ScalableDouble _constructionCostsRecoveryRate = new(0.0, 0.0, ScalableAttribute<double>.ScalingType.Linear);
    [Serialized, NonNegative] int _minInstances = 0;
    [Serialized, Range(1, short.MaxValue)] int _maxInstances = 1;

    int _level;

    public event IUpgradeable.OnLevelChangedCallback? onLevelChanged;

    public event IPersistable<UpgradeState>.OnChangedCallback? onStateChanged;

    public int level => _level;

    public int instancesCount => _level;

    public int maxLevel => _maxInstances;

    /// <summary>The level the next instance is priced at: level + 1 kept within 1..max, the lower bound winning.</summary>
    public int pricingLevel => Math.Max(1, Math.Min(_level + 1, _maxInstances));

    public currency upfrontPrice => _upfrontPrice.GetValue(pricingLevel);

    public bool demolishable => _demolishable && _level > _minInstances;

    public double constructionCostsRecoveryRate => _constructionCostsRecoveryRate.GetValue(1);

    public int stages => _stages.Count;

    /// <summary>Each stage's configured entries, for the content checks.</summary>
    public IReadOnlyList<StageCost> stageCosts => _stages;

    public int minInstances => _minInstances;

    /// <summary>Whether instances may be demolished at all (whatever the count).</summary>
    public bool demolishableKind => _demolishable;

    public int consumerStages => stages - stages / 2;

    public bool isWorldWonder => building is { type: BuildingType.Wonder };

    /// <summary>Another instance may be started: below the maximum, and a wonder only once it is discovered.</summary>
    public bool IsPlanAvailable() =>
        _level < _maxInstances && (!isWorldWonder || building!.IsDiscovered());

    public bool IsResourceConsumerStage(int stageIndex) => stageIndex < stages && stageIndex % 2 == 0;

    public currency[] GetConstructionCost(int stageIndex) => GetConstructionCostAtLevel(_level, stageIndex);

    /// <summary>The stage's amounts at a level; all 1 for the first instance when the discount is on.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The plan has stages but none with that index.</exception>
    public currency[] GetConstructionCostAtLevel(int level, int stageIndex)
    {
        if (_stages.Count == 0) return [];
        if (stageIndex < 0 || stageIndex >= _stages.Count)
            throw new ArgumentOutOfRangeException(nameof(stageIndex), stageIndex, $"{name} has {_stages.Count} stages.");
        var entries = _stages[stageIndex].cost ?? [];
        var result = new currency[entries.Count];
        for (int i = 0; i < entries.Count; i++)
            result[i] = _firstInstanceDiscount && level <= 0
                ? currency.OfValue(1, entries[i].baseValue.type)
                : entries[i].GetValue();
        return result;
    }

    /// <summary>What demolition gives back: the first stage's cost at the current level, share by share.</summary>
    public currency[] GetRecoveredCosts(float progress)
    {
        var costs = GetConstructionCost(0);
        double rate = constructionCostsRecoveryRate;
        for (int i = 0; i < costs.Length; i++)
            costs[i] = GetRecoveredValue(costs[i], rate, progress);
        return costs;
    }

    /// <summary>
    /// The share of one amount: truncated cost × rate, truncated again × progress; progress wins only when strictly
    /// greater, so a finished building gives back at least 1 of each amount.
    /// </summary>
    public static currency GetRecoveredValue(currency cost, double recoveryRate, double progress)
    {
        currency a = cost * recoveryRate;
        currency b = a * progress;
        float bf = (float)(double)b;
        float pf = (float)progress;
        float chosen = pf > bf ? pf : bf;
        return currency.OfValue(chosen, cost.type);
    }

    public bool SetLevel(int newLevel)
    {
        if (newLevel > _maxInstances) return false;
        _level = newLevel;
        onLevelChanged?.Invoke(this);
        return true;
    }

    public void OnBuildingDemolished() => SetLevel(_level - 1);

    // Instances are paid through the upfront price.
    public currency[] GetLevelCost(int level) => [];

    protected override void OnReset()
    {
        base.OnReset();
        _level = 0;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        onLevelChanged -= RaiseStateChanged;
        onLevelChanged += RaiseStateChanged;
    }

    public void Persist(UpgradeState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Level = _level;
    }

    /// <summary>
    /// The saved count of buildings; a negative one (an edited save) is warned about and read as 0. A count above the
    /// plan's maximum stays: those buildings stand on the map, so a content change that lowered the maximum must not
    /// erase them from the save. The maximum is enforced when building.
    /// </summary>
    public void Restore(UpgradeState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _level = SavedLevel.Clamp(state.Level, 0, int.MaxValue, $"{name} [{identifier}]", this);
    }

    void RaiseStateChanged(IUpgradeable _) => onStateChanged?.Invoke(this);
}
