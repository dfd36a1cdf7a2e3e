using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Events;
using Platform.Rendering;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// A house on a tile: grows a population with a producer of its own config copy and turns it into taxes with its
/// tax generator. It has no worker: population begins at once, paying whatever ingredients its config names straight
/// from the bank. A tap collects the tax once it is collectable. Saved in the buildings state under its tile's id,
/// with the stored tax in the record's input slot.
/// </summary>
public partial class HouseBuilding : ResourceBuilding, IPersistable<BuildingsState>
{
    /// <summary>The population production; replaced by a private copy when the house is initialized.</summary>
    [Serialized] ProductionConfig? _config = null;

    [Serialized] TaxGenerator? _taxGenerator = null;

    /// <summary>Copied on start; its level follows the stored population, and it raises the tax per cycle.</summary>
    [Serialized] UpgradeableBooster? _populationTaxModifier = null;

    /// <summary>Copied on start; its level follows the house's level, and it raises the tax storage.</summary>
    [Serialized] UpgradeableBooster? _taxStorageModifier = null;

    [Serialized] CurrencyEvent? _onPopulationProduced = null;
    [Serialized] SceneEvent<currency> _onPopulationProducedScene = new();
    [Serialized] BuildingUpgradeEvents _upgradeEvents = new();
    [Serialized] ClickEvents _clickEvents = new();

    ResourceProducer? _populationProducer;
    readonly ValueMonitor<bool> _canUpgrade = new(false);
    bool _ownsConfig;
    // Until the start the modifiers are the designer's assets, which no house may level.
    bool _modifiersCopied;
    // Made once: the bank keeps this very delegate, so it can be removed again.
    UpgradePriceWatch? _priceWatch;
    Action? _raiseTaxCollection;

    IPersistable<BuildingsState>.OnChangedCallback? _onStateChanged;

    public event IPersistable<BuildingsState>.OnChangedCallback onStateChanged
    {
        add => _onStateChanged += value;
        remove => _onStateChanged -= value;
    }

    // ---- read-only views ----

    public ProductionConfig config => _config ?? throw new InvalidOperationException($"{name}: house has no population config");

    public override object? tileObject => _populationProducer;

    public override BuildingConfig? buildingConfig => _config?.building;

    public override Sprite? icon => buildingConfig?.icon;

    public string buildingName => buildingConfig?.buildingName ?? name;

    /// <summary>The stored population.</summary>
    public currency outputAmount => _populationProducer?.storedAmount ?? default;

    public ResourceProducer? populationProducer => _populationProducer;

    public TaxGenerator taxGenerator => _taxGenerator ?? throw new InvalidOperationException($"{name}: house has no tax generator");

    public UpgradeableBooster? populationTaxModifier => _populationTaxModifier;

    public UpgradeableBooster? taxStorageModifier => _taxStorageModifier;

    public override bool isActive => _populationProducer is { isStopped: false };

    public override ConstructionPlan? plan => buildingConfig?.constructionPlan;

    public SceneEvent<currency> onPopulationProduced => _onPopulationProducedScene ??= new();

    public BuildingUpgradeEvents upgradeEvents => _upgradeEvents ??= new();

    public ClickEvents clickEvents => _clickEvents ??= new();

    ResourceProducer Producer => _populationProducer ?? throw new InvalidOperationException($"{name}: house is not initialized");

    // ---- start-up ----

    protected override void Initialize()
    {
        var original = _config ?? throw new InvalidOperationException($"{name}: house has no population config");
        var generator = _taxGenerator ?? throw new InvalidOperationException($"{name}: house has no tax generator");
        _config = original.CreateRuntimeCopy();
        _ownsConfig = true;
        var building = _config.building!;
        building.onLevelChanged += OnLevelChanged;
        building.onTierIncreased += OnTierIncreased;

        // No worker brings ingredients: the producer pays them from the bank through its own depot.
        var producer = new ResourceProducer(_config, CreateResourceDepot()) { isUsingInputTransport = false };
        producer.name = building.buildingName + "'s Population Provider";
        producer.onOutputChanged += OnPopulationOutputChanged;
        producer.onStateChanged += _ => RaiseStateChanged();
        _populationProducer = producer;

        generator.Initialize(default, CreateResourceDepot());
        generator.onTaxAmountChanged += _ => RaiseStateChanged();
        ((IPersistable<ITieredState>)building).onStateChanged += _ => RaiseStateChanged();

        _priceWatch ??= new UpgradePriceWatch(OnBankAmountChanged);
        RegisterWithBank();
        CheckUpgradeAvailability();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (tile?.bonus?.booster is { } tileBooster) config.ApplyTileBooster(tileBooster);
        var population = CopyModifier(ref _populationTaxModifier, "population tax modifier");
        var storage = CopyModifier(ref _taxStorageModifier, "tax storage modifier");
        _modifiersCopied = true;
        SetModifierLevel(population, (int)(double)outputAmount);
        SetModifierLevel(storage, buildingConfig!.level);
        taxGenerator.OnStart(population, storage);
        Producer.BeginProduction();
    }

    UpgradeableBooster CopyModifier(ref UpgradeableBooster? modifier, string what)
    {
        var original = modifier ?? throw new InvalidOperationException($"{name}: house has no {what}");
        modifier = PlatformObject.Instantiate(original);
        return modifier;
    }

    // A booster refuses a level above its maximum: a large house keeps the highest bonus rather than none.
    static void SetModifierLevel(UpgradeableBooster? modifier, int level)
    {
        if (modifier is null) return;
        modifier.SetLevel(Math.Clamp(level, 0, modifier.maxLevel));
    }

    // ---- population ----

    void OnPopulationOutputChanged(ResourceProducer producer, currency amount)
    {
        if (!(amount > 0)) return;
        if (_modifiersCopied) SetModifierLevel(_populationTaxModifier, (int)(double)producer.storedAmount);
        OnPopulationProduced(amount);
    }

    void OnPopulationProduced(currency amount)
    {
        if (_onPopulationProduced.IsAlive()) _onPopulationProduced.Invoke(amount);
        onPopulationProduced.Invoke(amount);
        RaiseStateChanged();
    }

    // ---- the tap ----

    /// <summary>The player's tap: collects the tax when it is collectable, else tells the house screen.</summary>
    public void OverrideClickHandle()
    {
        if (_taxGenerator is { isReadyToCollectTax: true } generator)
        {
            generator.Collect();
            Invoke(_raiseTaxCollection ??= RaiseTaxCollection, NextFrame);
            return;
        }
        Log.Info("Coins bug: House building onHouseInteraction", this);
        clickEvents.onHouseInteraction.Invoke();
    }

    void RaiseTaxCollection() => clickEvents.onTaxCollection.Invoke();

    // ---- upgrades ----

    /// <summary>
    /// True when the bank can pay the next level, or, at the tier's level cap with a tier that can rise, the tier.
    /// Asked on every watched bank change, so it asks quietly, against each type's running total.
    /// </summary>
    public bool CanUpgrade()
    {
        if (buildingConfig is not { } building || bank is not { } payer || !payer.IsAlive()) return false;
        if (building.CanIncreaseLevel()) return !building.TryGetNextLevelCost(out var levelCost) || payer.CanCover(levelCost);
        return building.isAtTierLevelCap && building.CanIncreaseTier()
            && (building.tierCost is not { } tierCost || payer.CanCover(tierCost));
    }

    public void CheckUpgradeAvailability()
    {
        bool available = CanUpgrade();
        if (_canUpgrade.Update(available)) upgradeEvents.onUpgradeAvailable.Invoke(available);
    }

    void OnBankAmountChanged(currency amount) => CheckUpgradeAvailability();

    // Only a balance crossing one of the prices changes the answer; the level and tier events bring the rest.
    void RegisterWithBank() => _priceWatch?.Watch(bank, buildingConfig);

    void OnLevelChanged(IUpgradeable upgradeable)
    {
        upgradeEvents.onLevelChanged.Invoke(upgradeable.level);
        if (_modifiersCopied) SetModifierLevel(_taxStorageModifier, upgradeable.level);
        RegisterWithBank();
        CheckUpgradeAvailability();
    }

    void OnTierIncreased(ITiered tiered)
    {
        upgradeEvents.onTierIncreased.Invoke(tiered.tier.number);
        RegisterWithBank();
        CheckUpgradeAvailability();
    }

    // ---- demolition and destruction ----

    public override currency[] GetConstructionCostsRecovered() => plan?.GetRecoveredCosts(1) ?? [];

    /// <summary>The population counters drop by what the house held; the save removes its record.</summary>
    protected override void OnBuildingDemolished() => OnPopulationProduced(-outputAmount);

    protected override void OnMapObjectDestroy()
    {
        base.OnMapObjectDestroy();
        _populationProducer?.Destroy();
        if (_taxGenerator.IsAlive()) _taxGenerator.Release();
        _priceWatch?.Stop();
        if (_ownsConfig && _config is { } copy)
        {
            if (copy.building is { } building)
            {
                building.onLevelChanged -= OnLevelChanged;
                building.onTierIncreased -= OnTierIncreased;
                PlatformObject.Destroy(building);
            }
            PlatformObject.Destroy(copy);
            _ownsConfig = false;
        }
        if (_modifiersCopied)
        {
            PlatformObject.Destroy(_populationTaxModifier);
            PlatformObject.Destroy(_taxStorageModifier);
            _modifiersCopied = false;
        }
    }

    // ---- persistence ----

    void RaiseStateChanged() => _onStateChanged?.Invoke(this);

    /// <summary>The population producer's part, the level and tier, and the stored tax as the one input amount.</summary>
    public void Persist(BuildingsState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var own = tile ?? throw new InvalidOperationException($"{name}: house has no tile to save under");
        if (isDemolished)
        {
            state.Remove(own.id);
            return;
        }
        var element = state.GetState(own.id, static () => new ProductionBuildingState());
        // The last save's tax slot is written again: a new one on every population step would only be garbage.
        var taxSlot = element.InputAmounts is { Length: 1 } kept ? kept : new long[1];
        Producer.Persist(element);
        buildingConfig!.Persist((ITieredState)element);
        taxSlot[0] = (long)(double)taxGenerator.storedTax;
        element.InputAmounts = taxSlot;
    }

    /// <summary>
    /// Level and tier, then the population, then the tax from the input slot. The population's own input stores are
    /// not taken from that slot (it holds the tax): they fill again from the bank.
    /// </summary>
    public void Restore(BuildingsState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var own = tile ?? throw new InvalidOperationException($"{name}: house has no tile to restore from");
        if (!state.TryGetState(own.id, out var element) || element is null || element.isEmpty) return;

        buildingConfig!.Restore((ITieredState)element, $"{state.name}, tile {own.id} ({name})");
        Producer.Restore(new ProductionBuildingState { StorageAmount = element.StorageAmount, ProductionState = element.ProductionState });
        if (element.InputAmounts is { Length: > 0 } saved)
            taxGenerator.Restore(new ProductionBuildingState { StorageAmount = saved[0], ProductionState = element.ProductionState });
    }
}
