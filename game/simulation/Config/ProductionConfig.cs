using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Serialization;
using Velmora.Economy;

namespace Velmora.Core;

/// <summary>
/// The rates of a producing building, read at its building config's level: cycles per second, output per cycle and
/// output storage (both times the tier multiplier), tax, operating and recovery costs. A cycle's ingredients are
/// the resource's production cost times the raw output rate: tiers multiply the output, never the ingredients.
/// </summary>
[RemoteConfig]
public class ProductionConfig : ConfigBase, ResourceProducer.IParams
{
    public BuildingConfig? building;

    /// <summary>The produced resource.</summary>
    public ResourceConfig? resource;

    /// <summary>Production cycles per second.</summary>
    [Serialized, Positive] ScalableDouble _power = new();

    // The building config's per-tier multiplier as the last capacity read found it: it lies a level below what
    // the slice hints reach, so the hint goes to the one seen last time (a stale one only makes the hint useless).
    ModifiableInteger? _tierMultiplierSeen;

    /// <summary>Units one cycle adds to the storage.</summary>
    [Serialized, Positive] ScalableInteger _outputRate = new();

    /// <summary>The output storage's capacity.</summary>
    [Serialized, Positive] ScalableInteger _storage = new();

    /// <summary>The tax the building yields per production.</summary>
    [Serialized, NonNegative] ScalableCurrency _taxRate = new();

    /// <summary>The price of recovering the building after it fainted.</summary>
    [Serialized, NonNegative] ScalableCurrency _recoveryCost = new();

    /// <summary>Paid per trip or cycle where the building has an operating cost.</summary>
    [Serialized, NonNegative] ScalableCurrency _operatingCost = new();

    public double power => _power.GetValue(level);

    // Read on every slice of a producing building: the building config is fetched (and checked) once.
    public long storageCapacity
    {
        get
        {
            var building = Building;
            var tierMultiplier = building.perTierMultiplierAttribute;
            if (!ReferenceEquals(_tierMultiplierSeen, tierMultiplier)) _tierMultiplierSeen = tierMultiplier;
            return _storage.GetValue(building.level) * building.tierMultiplier;
        }
    }

    // Levels and tiers advance the value version when set, and the attributes' fields are written only by content,
    // copies and remote values, which advance it too; modifiers are the one input that moves on its own.
    public bool sliceValuesFollowVersion =>
        !_storage.hasModifiers && !_power.hasModifiers && !Building.perTierMultiplierAttribute.hasModifiers;

    // A producing slice reads the building config's level and tier (and its per-tier multiplier), the storage and
    // the power attributes.
    public void PrefetchSliceReads()
    {
        if (building is { } config) config.PrefetchTierReads();
        CacheHint.Prefetch(_tierMultiplierSeen);
        CacheHint.Prefetch(_storage);
        CacheHint.Prefetch(_power);
    }

    public currency outputRate => new(_outputRate.GetValue(level) * tierMultiplier, resource);

    // The rate's type without working out the rate; like the rate, refused without a building config.
    public CurrencyType? outputType
    {
        get
        {
            _ = Building;
            return resource;
        }
    }

    public currency taxRate => _taxRate.GetValue(level) * tierMultiplier;

    public currency operatingCost => _operatingCost.GetValue(level);

    public currency recoveryCost => _recoveryCost.GetValue(level);

    public int ingredientCount => resource?.productionCost?.Length ?? 0;

    public string buildingName => Building.buildingName;

    public Stat<long> storageStat => new(_storage.baseValue, storageCapacity, _storage.GetValue(Building.nextLevel) * statMultiplier);

    public Stat<currency> outputStat =>
        new(default, outputRate, new currency(_outputRate.GetValue(Building.nextLevel) * statMultiplier, resource));

    public Stat<currency> taxRateStat => new(default, taxRate, _taxRate.GetValue(Building.nextLevel) * statMultiplier);

    /// <summary>
    /// A run-time copy of this config and of its building config, linked to each other, for one building: levels,
    /// tiers and modifiers of the copy are that building's, and the designer's assets never change. The copies keep
    /// the originals' names and identifiers and run the enable sequence, so remote values reach them too. The owner
    /// destroys them with itself.
    /// </summary>
    /// <exception cref="InvalidOperationException">The config has no building config.</exception>
    public ProductionConfig CreateRuntimeCopy()
    {
        var original = Building;
        var copy = Instantiate(this);
        var buildingCopy = Instantiate(original);
        copy.building = buildingCopy;
        buildingCopy.productionConfig = copy;
        return copy;
    }

    public double GetPowerValueAt(int level) => _power.GetValue(level);

    /// <summary>Output per cycle at a level, modifiers applied, without the tier multiplier.</summary>
    public long GetOutputRateAt(int level) => _outputRate.GetValue(level);

    /// <summary>One cycle's amount of ingredient <paramref name="index"/>: its production cost times the raw output rate.</summary>
    /// <exception cref="IndexOutOfRangeException">There is no such ingredient.</exception>
    public currency GetIngredient(int index)
    {
        if (resource?.productionCost is not { } costs || index < 0 || index >= costs.Length)
            throw new IndexOutOfRangeException($"{name}: ingredient {index} of {ingredientCount}");
        return costs[index] * _outputRate.GetRawValue(level);
    }

    /// <summary>Output per minute at a level, without the tier multiplier.</summary>
    public double GetProductionRate(int level) => 60 / (1 / GetPowerValueAt(level)) * GetOutputRateAt(level);

    /// <summary>
    /// Each ingredient's use per minute, as negative amounts. The transport rate is taken for callers that pass it and
    /// does not change the result. Without ingredients it is the one shared empty array: a working producer's report
    /// then allocates nothing.
    /// </summary>
    public currency[] GetDemandRate(double transportRate)
    {
        if (ingredientCount == 0) return [];
        var rates = new currency[ingredientCount];
        for (int i = 0; i < rates.Length; i++) rates[i] = -(GetIngredient(i) * (60 / (1 / power)));
        return rates;
    }

    public int ToPowerPoints(double value) => Extensions.ConvertToPoints(_power.GetRawValue(1), value);

    /// <summary>
    /// Adds a copy of a tile booster of this config's resource to the output rate's modifiers; false, changing
    /// nothing, for a booster of another resource. Called on a building's run-time copy, so only that building
    /// produces more.
    /// </summary>
    public bool ApplyTileBooster(TileBooster tileBooster)
    {
        ArgumentNullException.ThrowIfNull(tileBooster);
        if (tileBooster.resource is null || !ReferenceEquals(tileBooster.resource, resource)) return false;
        _outputRate.AddModifier(Instantiate(tileBooster));
        return true;
    }

    /// <summary>Adds a booster to the output rate's modifiers.</summary>
    public void ApplyModifier(UpgradeableBooster booster) => _outputRate.AddModifier(booster);

    /// <summary>Adds a booster to the storage's modifiers.</summary>
    public void ApplyStorageModifier(UpgradeableBooster booster) => _storage.AddModifier(booster);

    /// <summary>The distinct modifiers of power, output rate, recovery and operating cost, in that order.</summary>
    public List<Modifier> GetBoosters()
    {
        var boosters = new List<Modifier>();
        foreach (var list in new[] { _power.GetModifiers(), _outputRate.GetModifiers(), _recoveryCost.GetModifiers(), _operatingCost.GetModifiers() })
            foreach (var modifier in list)
                if (!boosters.Contains(modifier)) boosters.Add(modifier);
        return boosters;
    }

    int level => Building.level;

    int tierMultiplier => Building.tierMultiplier;

    // The stats one level up: at the tier's level cap the next level lies in the next tier.
    int statMultiplier => Building.isAtTierLevelCap ? Building.nextTierMultiplier : Building.tierMultiplier;

    BuildingConfig Building => building ?? throw new InvalidOperationException($"Production config {name} has no building config");
}
