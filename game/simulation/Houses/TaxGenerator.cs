using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// A house's taxes: a second producer whose output per cycle rises with the population (through the population
/// modifier) and whose storage rises with the house's level (through the storage modifier). Taxes pile up until the
/// storage is filled to <c>_minProgressToShowUpIndicator</c>; from then on they can be collected, and a collection
/// pays everything stored as one reward.
/// </summary>
public class TaxGenerator : Component, IBalanceProvider
{
    public delegate void Delegate(TaxGenerator generator);

    /// <summary>Share of the tax storage at which the tax becomes collectable.</summary>
    [Serialized] float _minProgressToShowUpIndicator = 0.1f;

    /// <summary>The tax production (its resource is the tax currency); replaced by a private copy when initialized.</summary>
    [Serialized] ProductionConfig? _config = null;

    /// <summary>Pays the collected tax.</summary>
    [Serialized] RewardEvent? _taxCollectionEvent = null;

    [Serialized] SceneEvent<currency> _onMinValueReached = new();
    [Serialized] SceneEvent<currency> _onTaxProduced = new();
    [Serialized] SceneEvent<currency> _onTaxAccumulated = new();
    [Serialized] SceneEvent<currency> _onTaxCollected = new();

    /// <summary>The balance monitors' channel; none in scenes without them.</summary>
    [Serialized] GlobalEconomyEvent? _onBalanceChanged = null;

    ResourceProducer? _producer;
    bool _readyToCollectTax;
    bool _ownsConfig;
    bool _gone;

    /// <summary>Raised when the stored tax changed: produced or collected.</summary>
    public Delegate onTaxAmountChanged = static _ => { };

    public SceneEvent<currency> onMinValueReached => _onMinValueReached ??= new();
    public SceneEvent<currency> onTaxProduced => _onTaxProduced ??= new();
    public SceneEvent<currency> onTaxAccumulated => _onTaxAccumulated ??= new();
    public SceneEvent<currency> onTaxCollected => _onTaxCollected ??= new();

    public GlobalEconomyEvent? onBalanceChanged
    {
        get => _onBalanceChanged;
        set => _onBalanceChanged = value;
    }

    public ProductionConfig config => _config ?? throw new InvalidOperationException($"{name}: tax generator has no tax config");

    /// <summary>The tax producer; none before the generator is initialized.</summary>
    public ResourceProducer? producer => _producer;

    public bool isReadyToCollectTax => _readyToCollectTax;

    public float minProgressToShowUpIndicator
    {
        get => _minProgressToShowUpIndicator;
        set => _minProgressToShowUpIndicator = value;
    }

    /// <summary>The designer's tax config before initialization (the private copy after), for the content check.</summary>
    internal ProductionConfig? designedConfig => _config;

    public currency storedTax => _producer?.storedAmount ?? default;

    // Instance ids count up from 1 as tile ids do from 0, so the generator reports under its negated id: it can never
    // take the place of a building's report.
    int IBalanceProvider.id => -instanceId;

    bool IBalanceProvider.isActive => true;

    ResourceProducer Producer => _producer ?? throw new InvalidOperationException($"{name}: tax generator is not initialized");

    /// <summary>Builds the tax producer over the house's depot. The current value is not used.</summary>
    public void Initialize(currency currentValue, ResourceDepot resourceDepot)
    {
        ArgumentNullException.ThrowIfNull(resourceDepot);
        var original = _config ?? throw new InvalidOperationException($"{name}: tax generator has no tax config");
        _config = original.CreateRuntimeCopy();
        _ownsConfig = true;
        var producer = new ResourceProducer(_config, resourceDepot);
        producer.name = _config.buildingName + "'s Tax Generator";
        producer.onOutputChanged += OnOutputChanged;
        _producer = producer;
    }

    /// <summary>The population raises the tax per cycle and the house's level its storage; production begins.</summary>
    public void OnStart(UpgradeableBooster populationModifier, UpgradeableBooster taxStorageModifier)
    {
        ArgumentNullException.ThrowIfNull(populationModifier);
        ArgumentNullException.ThrowIfNull(taxStorageModifier);
        config.ApplyModifier(populationModifier);
        config.ApplyStorageModifier(taxStorageModifier);
        populationModifier.onLevelChanged += OnParametersChanged;
        taxStorageModifier.onLevelChanged += OnParametersChanged;
        Producer.BeginProduction();
        NotifyAboutTaxesGenerated(storedTax);
        DispatchBalanceChanged();
    }

    /// <summary>Stored tax over the storage capacity, in single precision (as the threshold is).</summary>
    public float GetStorageProgress()
    {
        long capacity = config.storageCapacity;
        return capacity > 0 ? (float)(double)storedTax / capacity : 0f;
    }

    /// <summary>Pays everything stored as one reward; the tax is not collectable again until it reaches the threshold.</summary>
    public void Collect()
    {
        var producer = Producer;
        var amount = producer.Provide(producer.storedAmount);
        if (_taxCollectionEvent.IsAlive()) _taxCollectionEvent.Invoke([amount]);
        onTaxCollected.Invoke(amount);
        onTaxAmountChanged(this);
        _readyToCollectTax = false;
    }

    /// <summary>Restores the stored tax from a record whose storage holds it.</summary>
    public void Restore(IResourceProducerState state) => Producer.Restore(state);

    void OnOutputChanged(ResourceProducer producer, currency amount)
    {
        if (!(amount > 0)) return;
        onTaxProduced.Invoke(amount);
        onTaxAmountChanged(this);
        NotifyAboutTaxesGenerated(producer.storedAmount);
    }

    void NotifyAboutTaxesGenerated(currency stored)
    {
        if (!_readyToCollectTax)
        {
            if (GetStorageProgress() < _minProgressToShowUpIndicator) return;
            _readyToCollectTax = true;
            onMinValueReached.Invoke(stored);
        }
        onTaxAccumulated.Invoke(stored);
    }

    void OnParametersChanged(IUpgradeable booster) => DispatchBalanceChanged();

    void DispatchBalanceChanged()
    {
        if (_onBalanceChanged.IsAlive()) _onBalanceChanged.Invoke(this);
    }

    // ---- balance ----

    /// <summary>
    /// Tax per minute at level 1 with the modifiers: the population counts, the house's level does not (it only
    /// raises the storage).
    /// </summary>
    public currency GetSupplyRate()
    {
        if (_gone || _config?.resource is not { } tax) return default;
        return tax.GetCurrency(60 * _config.GetPowerValueAt(1) * _config.GetOutputRateAt(1));
    }

    public IEnumerable<currency> GetDemandRate() => [];

    /// <summary>The house is gone: its last report takes the tax out of the city's supply, and the producer goes.</summary>
    public void Release()
    {
        if (_gone) return;
        _gone = true;
        DispatchBalanceChanged();
        _producer?.Destroy();
    }

    protected override void OnDestroy()
    {
        Release();
        if (_ownsConfig && _config is { } copy)
        {
            if (copy.building is { } building) PlatformObject.Destroy(building);
            PlatformObject.Destroy(copy);
            _ownsConfig = false;
        }
    }
}
