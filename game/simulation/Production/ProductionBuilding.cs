using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Rendering;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// A producing building on a tile (a farm, a sawmill, a mine): owns the producer made from a private copy of its
/// production config, and the workers that carry its output away and its ingredients in. Production begins when the
/// first carrier reaches the building; the building faints and recovers with its producer, and saves itself in the
/// buildings state under its tile's id.
/// </summary>
public partial class ProductionBuilding : ResourceBuilding, IPersistable<BuildingsState>, IBalanceProvider
{
    /// <summary>What the producer does when an energy ingredient runs out.</summary>
    public ResourceProducer.EnergyPolicy strikePolicy;

    /// <summary>Spawns the carrier of the first delivery.</summary>
    [Serialized] SceneObjectSpawnerEvent? _workerSpawnEvent = null;

    /// <summary>Raised with the tax rate on every production.</summary>
    [Serialized] CurrencyEvent? _onTaxOutcome = null;

    /// <summary>Called when a resource has been directly taken from Bank as operating cost.</summary>
    [Serialized] CurrencyEvent? _onOperatingCostConsumed = null;

    [Serialized] ResourceEvent? _onResourceProduced = null;
    [Serialized] TileEvent? _onBuildingRecovered = null;
    [Serialized] ProductionBuildingEvent? _onPotentialChanged = null;

    /// <summary>The designer's config; replaced by a private copy when the building is initialized.</summary>
    [Serialized] ProductionConfig? _config = null;

    [Serialized] ResourcePile? _outputPile = null;
    [Serialized] BadgeEventComponent? _upgradeBadge = null;

    [Serialized] InitialEvents _initialEvents = new();
    [Serialized] Events _events = new();
    [Serialized] ResourceEvents _resourceEvents = new();
    [Serialized] BuildingUpgradeEvents _upgradeEvents = new();

    ResourceProducer? _producer;
    readonly List<Worker> _activeWorkers = [];
    readonly ValueMonitor<bool> _canUpgrade = new(false);
    // The first carrier is sent once, whichever of start, restore or an energy delivery asks first.
    bool _productionReady;
    bool _listeningForEnergyInput;
    bool _ownsConfig;
    bool _started;
    // Made once: the bank keeps this very delegate, so it can be removed again.
    UpgradePriceWatch? _priceWatch;

    IPersistable<BuildingsState>.OnChangedCallback? _onStateChanged;

    public event IPersistable<BuildingsState>.OnChangedCallback onStateChanged
    {
        add => _onStateChanged += value;
        remove => _onStateChanged -= value;
    }

    // ---- read-only views ----

    public InitialEvents initialEvents => _initialEvents ??= new();

    public Events events => _events ??= new();

    public ResourceEvents resourceEvents => _resourceEvents ??= new();

    public BuildingUpgradeEvents upgradeEvents => _upgradeEvents ??= new();

    public ProductionConfig config => _config ?? throw new InvalidOperationException($"{name}: production building has no production config");

    /// <summary>The producer; none before the building is initialized.</summary>
    public ResourceProducer? producer => _producer;

    public override object? tileObject => _producer;

    public override BuildingConfig? buildingConfig => _config?.building;

    public ResourceConfig? resource => _config?.resource;

    public override Sprite? icon => buildingConfig?.icon;

    public string buildingName => buildingConfig?.buildingName ?? name;

    public float progress => _producer?.outputProgress ?? 0f;

    public currency outputAmount => _producer?.storedAmount ?? default;

    public bool isStopped => _producer?.isStopped ?? false;

    public override bool isActive => !isStopped;

    public BadgeEventComponent? upgradeBadge => _upgradeBadge;

    public ResourcePile? outputPile => _outputPile;

    public override ConstructionPlan? plan => buildingConfig?.constructionPlan;

    public IReadOnlyList<Worker> activeWorkers => _activeWorkers;

    public bool useInputTransport
    {
        get => _producer?.isUsingInputTransport ?? false;
        set => Producer.isUsingInputTransport = value;
    }

    /// <summary>
    /// Units per minute at the building's level; the tier multiplier is shown beside it, not applied. 0 while fainted.
    /// </summary>
    public double productionRate => isActive && buildingConfig is { } building ? config.GetProductionRate(building.level) : 0d;

    /// <summary>Units per minute the worker carries; 0 while fainted.</summary>
    public double transportRate => isActive && worker.IsAlive() ? worker.GetTransportRate() : 0d;

    public bool isSupplyOptimal => transportRate >= productionRate;

    // The tile's id, kept from the last time the tile could be read: a destroyed building's view is gone, and its
    // last report must leave under the id it was made under. A building without a tile reports its negated instance
    // id, which no tile id (0 and above) can meet.
    int IBalanceProvider.id
    {
        get
        {
            if (tile is { } own) _balanceId = own.id;
            return _balanceId ?? -instanceId;
        }
    }

    int? _balanceId;
    bool _destroyed;

    /// <summary>Gone from the city: demolished or destroyed; it supplies and demands nothing.</summary>
    bool isGone => isDemolished || _destroyed;

    bool IBalanceProvider.isActive => isActive;

    ResourceProducer Producer => _producer ?? throw new InvalidOperationException($"{name}: production building is not initialized");

    // ---- start-up ----

    protected override void Initialize()
    {
        var original = _config ?? throw new InvalidOperationException($"{name}: production building has no production config");
        _config = original.CreateRuntimeCopy();
        _ownsConfig = true;
        var building = _config.building!;
        building.onLevelChanged += OnLevelChanged;
        building.onTierIncreased += OnTierIncreased;

        var producer = new ResourceProducer(_config, CreateResourceDepot());
        producer.SetEnergyPolicy(strikePolicy);
        producer.allowStorageOverflow = true;
        producer.name = building.buildingName + "'s Resource Producer";
        _producer = producer;

        producer.onProductionStateChanged += OnProductionStateChanged;
        producer.onIdle += DispatchIdleState;
        producer.onWorking += DispatchWorkingState;
        producer.onInputChanged += OnInputChanged;
        producer.onInputChanged += BeginProductionIfEnergyInput;
        _listeningForEnergyInput = true;
        producer.onOutputChanged += OnOutputChanged;
        ((IPersistable<ITieredState>)building).onStateChanged += _ => RaiseStateChanged();
        producer.onStateChanged += _ => RaiseStateChanged();

        // Counted as the building is placed, so the output's pile models are made now rather than in play.
        if (_outputPile.IsAlive()) _outputPile.Reserve(resource?.pileSpawner);
        if (worker.IsAlive()) AddWorker(worker);
        _priceWatch ??= new UpgradePriceWatch(OnBankAmountChanged);
        RegisterWithBank();
        // Its research opens the next tier.
        if (building.tierDependency is { } dependency) dependency.onLevelChanged += OnTierDependencyLevelChanged;
        // A watch hears only crossings, so a price already covered is found here.
        CheckUpgradeAvailability();

        initialEvents.onProductionReady.AddListener(DispatchBalanceChanged);
    }

    protected override void OnStart()
    {
        base.OnStart();
        _started = true;
        var own = tile;
        // The land's booster raises this building's own config copy, before the first report of its rates.
        if (own?.bonus?.booster is { } tileBooster) config.ApplyTileBooster(tileBooster);
        if (own?.GetAssignedNeighbour() is { } neighbour) SetTargetTile(neighbour);

        var producer = Producer;
        var target = targetTile;
        if (target is null || !target.isOccupied || target.tileObject is ResourceDepot { isReadOnly: true })
            producer.isUsingInputTransport = true;

        if (producer.productionState == ResourceProducer.ProductionState.Preproduction)
        {
            initialEvents.onPreproduction.Invoke();
            TryBeginProduction();
        }
        else if (producer.isStopped)
        {
            // Raises the stop again, so the worker and the screens follow the saved state.
            Faint();
        }
        RaisePotentialChanged();
    }

    void TryBeginProduction() => OnProductionReady();

    /// <summary>Sends the first carrier; production begins when it arrives.</summary>
    void OnProductionReady()
    {
        if (_productionReady) return;
        _productionReady = true;
        // The carrier goes first. One with nowhere to walk from arrives at once, so then the beginning is heard
        // before the readiness; the pile is set to the stored amount, not moved, so it reads the same either way.
        SendFirstCarrier();
        initialEvents.onProductionReady.Invoke();
        events.onOverproduction.Invoke(Producer.hasStorageFull);
        if (_outputPile.IsAlive()) _outputPile.ChangeCounter((double)Producer.storedAmount, resource?.pileSpawner, outputPileVariantSize);
        if (_listeningForEnergyInput)
        {
            Producer.onInputChanged -= BeginProductionIfEnergyInput;
            _listeningForEnergyInput = false;
        }
    }

    void SendFirstCarrier()
    {
        if (tile is not { } own || !_workerSpawnEvent.IsAlive())
        {
            Log.Warning($"{name}: no tile or no worker spawn event for the first delivery; production begins at once", this);
            BeginFirstProduction();
            return;
        }
        var target = targetTile;
        bool handed = false;
        _workerSpawnEvent.Spawn<DummyWorker>(carrier =>
        {
            handed = true;
            if (!carrier.IsAlive())
            {
                Log.Error($"{name}: the first delivery's carrier has no DummyWorker; production begins at once", this);
                BeginFirstProduction();
                return;
            }
            // Without a target the carrier comes from the town hall; with no town hall it arrives at once.
            if (target is not null) carrier.GoTo(target.position, own, () => OnFirstCarrierArrived(own));
            else carrier.GoTo(own, () => OnFirstCarrierArrived(own));
        });
        if (handed) return;
        // Spawners answer at once; a channel nobody answers would leave the building waiting for good.
        Log.Warning($"{name}: no spawner answered {_workerSpawnEvent.name} for the first delivery; production begins at once", this);
        BeginFirstProduction();
    }

    static void OnFirstCarrierArrived(TileData own)
    {
        // The tile's object may have changed while the carrier walked; only a producer still waiting begins.
        if (own.tileObject is ResourceProducer { productionState: ResourceProducer.ProductionState.Preproduction } producer)
            producer.BeginProduction();
    }

    void BeginFirstProduction()
    {
        if (_producer is { productionState: ResourceProducer.ProductionState.Preproduction } producer) producer.BeginProduction();
    }

    void BeginProductionIfEnergyInput(ResourceProducer producer, currency amount)
    {
        // Before its start the building has no target yet to send the carrier from; the start sends it anyway.
        if (!_started || producer.productionState != ResourceProducer.ProductionState.Preproduction) return;
        if (amount.type is ResourceConfig { isEnergyResource: true } && amount > 0) OnProductionReady();
    }

    // ---- producer events ----

    void OnProductionStateChanged(ResourceProducer.ProductionState oldState, ResourceProducer.ProductionState newState)
    {
        if (newState == ResourceProducer.ProductionState.Producing)
        {
            if (oldState != ResourceProducer.ProductionState.Preproduction) events.onRecover.Invoke();
            else initialEvents.onProductionBegin.Invoke();
        }
        else if (newState == ResourceProducer.ProductionState.Stopped)
        {
            events.onFaint.Invoke();
        }
        // Fainting and recovering change what the building makes and its worker carries.
        if (oldState == ResourceProducer.ProductionState.Stopped || newState == ResourceProducer.ProductionState.Stopped)
            RecheckWorkerAdvice();
        if (tile is { } own) resourceEvents.onTargetTileChanged.Invoke(own);
        DispatchBalanceChanged();
        RaiseStateChanged();
    }

    void DispatchIdleState(ResourceProducer producer)
    {
        events.onIdle.Invoke();
        if (!producer.hasStorageFull) resourceEvents.onResourceDeficit.Invoke(producer.GetHighestDemand());
        events.onOverproduction.Invoke(producer.hasStorageFull);
        DispatchBalanceChanged();
    }

    void DispatchWorkingState(ResourceProducer producer)
    {
        events.onProducing.Invoke();
        DispatchBalanceChanged();
    }

    void DispatchBalanceChanged()
    {
        if (resourceEvents.onBalanceChanged.IsAlive()) resourceEvents.onBalanceChanged.Invoke(this);
    }

    void OnInputChanged(ResourceProducer producer, currency amount)
    {
        if (amount > 0) resourceEvents.onResourceSink.Invoke(-amount);
    }

    void OnOutputChanged(ResourceProducer producer, currency amount)
    {
        if (amount > 0)
        {
            resourceEvents.onResourceProduced.Invoke(amount);
            if (_onResourceProduced.IsAlive()) _onResourceProduced.Invoke(this, amount);
            // Once per production, whatever the amount.
            if (_onTaxOutcome.IsAlive()) _onTaxOutcome.Invoke(config.taxRate);
        }
        else if (amount < 0)
        {
            resourceEvents.onResourcePickedUp.Invoke(amount);
        }
        events.onOverproduction.Invoke(producer.hasStorageFull);
        if (_outputPile.IsAlive()) _outputPile.ChangeCounterDelta((double)amount, resource?.pileSpawner, outputPileVariantSize);
    }

    // The pile grows a model per cycle's output.
    int outputPileVariantSize => Math.Max(1, (int)(double)config.outputRate);

    protected override void OnDepotProvide(currency value)
    {
        base.OnDepotProvide(value);
        if (_onOperatingCostConsumed.IsAlive()) _onOperatingCostConsumed.Invoke(value);
    }

    protected override void OnTargetTileChanged(TileData? target)
    {
        base.OnTargetTileChanged(target);
        foreach (var active in _activeWorkers)
            if (active.IsAlive()) active.SetTargetTile(target);
        DispatchBalanceChanged();
        if (tile is { } own) resourceEvents.onTargetTileChanged.Invoke(own);
        RaiseStateChanged();
    }

    // ---- neighbours ----

    /// <summary>Makes the neighbour the target (none: the nearest occupied warehouse) and remembers it on the tile.</summary>
    public void AssignNeighbourTile(TileData? neighbour)
    {
        var own = tile ?? throw new InvalidOperationException($"{name}: production building has no tile");
        own.SetAssignedNeighbour(neighbour?.id ?? -1);
        SetTargetTile(neighbour ?? FindNearestWarehouse());
    }

    // ---- upgrades ----

    /// <summary>
    /// True when the bank can pay the next level, or, at the tier's level cap, the next tier. Asked on every bank
    /// change, so it announces nothing (a shortage here is no failed purchase), and a price listing a type twice
    /// needs the sum.
    /// </summary>
    public bool CanUpgrade()
    {
        if (buildingConfig is not { } building || bank is not { } payer || !payer.IsAlive()) return false;
        if (building.CanIncreaseLevel()) return !building.TryGetNextLevelCost(out var levelCost) || payer.CanCover(levelCost);
        return building.isAtTierLevelCap && building.CanIncreaseTier() && (building.tierCost is not { } tierCost || payer.CanCover(tierCost));
    }

    public void CheckUpgradeAvailability()
    {
        bool available = CanUpgrade();
        if (_canUpgrade.Update(available)) upgradeEvents.onUpgradeAvailable.Invoke(available);
    }

    void OnBankAmountChanged(currency amount) => CheckUpgradeAvailability();

    // The answer of CanUpgrade changes with the bank only when a balance crosses one of the prices, so the building
    // watches its prices rather than every change; the other answers come with the level, tier and discovery events.
    void RegisterWithBank() => _priceWatch?.Watch(bank, buildingConfig);

    void OnTierDependencyLevelChanged(IUpgradeable dependency) => CheckUpgradeAvailability();

    void RecheckWorkerAdvice()
    {
        foreach (var active in _activeWorkers)
            if (active.IsAlive()) active.CheckUpgradeAvailability();
    }

    void OnLevelChanged(IUpgradeable upgradeable)
    {
        upgradeEvents.onLevelChanged.Invoke(upgradeable.level);
        AfterUpgrade();
    }

    void OnTierIncreased(ITiered tiered)
    {
        upgradeEvents.onTierIncreased.Invoke(tiered.tier.number);
        AfterUpgrade();
    }

    void AfterUpgrade()
    {
        events.onOverproduction.Invoke(Producer.hasStorageFull);
        // The next prices differ, and the workers' advice follows how much more the building now makes.
        RegisterWithBank();
        CheckUpgradeAvailability();
        RecheckWorkerAdvice();
        DispatchBalanceChanged();
        RaisePotentialChanged();
    }

    void OnWorkerLevelChanged(int level)
    {
        DispatchBalanceChanged();
        RaisePotentialChanged();
        // The workers' levels are saved in the building's record: without this a carrier's upgrade waited for the
        // building's next other change, and a quit before it lost the level.
        RaiseStateChanged();
    }

    void RaisePotentialChanged()
    {
        if (_onPotentialChanged.IsAlive()) _onPotentialChanged.Invoke(this);
    }

    // ---- faint and recover ----

    public void Faint() => Producer.isStopped = true;

    /// <summary>Producing again, with one free cycle of each energy ingredient, so the worker can fetch more.</summary>
    public void Recover()
    {
        var producer = Producer;
        // A building that has not fainted has nothing to recover from: no free ingredients, and a new building keeps
        // waiting for its first carrier.
        if (!producer.isStopped)
        {
            Log.Warning($"{name}: recover asked of a building that has not fainted", this);
            return;
        }
        producer.isStopped = false;
        for (int i = 0; i < config.ingredientCount; i++)
        {
            var ingredient = config.GetIngredient(i);
            if (ingredient > 0 && ingredient.type is ResourceConfig { isEnergyResource: true }) producer.Sink(ingredient);
        }
        if (_onBuildingRecovered.IsAlive() && tile is { } own) _onBuildingRecovered.Invoke(own);
    }

    // ---- workers ----

    void AddWorker(Worker added)
    {
        _activeWorkers.Add(added);
        // A carrier carries the output away; ingredients it fetches count it on their first load.
        if (added.carryingPile.IsAlive()) added.carryingPile.Reserve(resource?.pileSpawner);
        var workerEvents = added.events;
        workerEvents.onInitialized.AddListener(DispatchBalanceChanged);
        workerEvents.onUpgradeAvailable.AddListener(OnWorkerAdviceChanged);
        workerEvents.onLevelChanged.AddListener(OnWorkerLevelChanged);
        workerEvents.onEnergyDepleted.AddListener(Producer.OnEnergyDepleted);
        workerEvents.onIdle.AddListener(Producer.OnWorkerIdle);
        events.onFaint.AddListener(added.OnFaint);
        events.onRecover.AddListener(added.OnRecover);
    }

    void OnWorkerAdviceChanged(bool advice) => CheckUpgradeAvailability();

    // ---- demolition and destruction ----

    public override currency[] GetConstructionCostsRecovered() => plan?.GetRecoveredCosts(1) ?? [];

    protected override void OnBuildingDemolished()
    {
        RaiseStateChanged();
        RaisePotentialChanged();
        // Its last rates leave the city's totals.
        DispatchBalanceChanged();
    }

    protected override void OnMapObjectDestroy()
    {
        base.OnMapObjectDestroy();
        bool wasGone = isGone;
        _destroyed = true;
        // A demolished building has already reported for the last time.
        if (!wasGone) DispatchBalanceChanged();
        _producer?.Destroy();
        _priceWatch?.Stop();
        // The private copies go with the building; the designer's assets stay as they are.
        if (_ownsConfig && _config is { } copy)
        {
            if (copy.building is { } building)
            {
                if (building.tierDependency is { } dependency) dependency.onLevelChanged -= OnTierDependencyLevelChanged;
                building.onLevelChanged -= OnLevelChanged;
                building.onTierIncreased -= OnTierIncreased;
                PlatformObject.Destroy(building);
            }
            PlatformObject.Destroy(copy);
        }
    }

    // ---- balance ----

    /// <summary>What the building can get to the warehouse per minute: the slower of making and carrying.</summary>
    public currency GetSupplyRate()
    {
        if (isGone || resource is not { } produced) return default;
        return produced.GetCurrency(Math.Min(transportRate, productionRate));
    }

    public IEnumerable<currency> GetDemandRate()
    {
        if (isGone || !isActive || _producer is not { isWorking: true }) return [];
        return config.GetDemandRate(transportRate);
    }

    // ---- persistence ----

    void RaiseStateChanged() => _onStateChanged?.Invoke(this);

    public void Persist(BuildingsState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var own = tile ?? throw new InvalidOperationException($"{name}: production building has no tile to save under");
        if (isDemolished)
        {
            state.Remove(own.id);
            return;
        }
        var element = state.GetState(own.id, static () => new ProductionBuildingState());
        Producer.Persist(element);
        buildingConfig!.Persist((ITieredState)element);
        element.TargetTileId = own.assignedNeighbourId;
        if (element.WorkerLevels is not { } levels || levels.Length != _activeWorkers.Count)
            element.WorkerLevels = levels = new int[_activeWorkers.Count];
        for (int i = 0; i < levels.Length; i++) levels[i] = _activeWorkers[i].level;
    }

    public void Restore(BuildingsState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var own = tile ?? throw new InvalidOperationException($"{name}: production building has no tile to restore from");
        if (!state.TryGetState(own.id, out var element) || element is null || element.isEmpty) return;

        // Named in the warnings about saved levels and tiers out of range.
        var place = $"{state.name}, tile {own.id} ({name})";
        buildingConfig!.Restore((ITieredState)element, place);
        var producer = Producer;
        producer.Restore(element);
        own.SetAssignedNeighbour(element.TargetTileId);

        // Never written without worker levels; such a record keeps its workers as they are, at level 1.
        if (element.WorkerLevels is { } levels)
        {
            if (levels.Length > _activeWorkers.Count && _activeWorkers.Count == 0)
                Log.Warning($"{name}: {levels.Length} workers saved but the building has none to copy", this);
            while (_activeWorkers.Count > 0 && levels.Length > _activeWorkers.Count)
            {
                var first = _activeWorkers[0];
                var copy = PlatformObject.Instantiate(first, first.transform.parent, worldPositionStays: true);
                AddWorker(copy);
            }
            for (int i = 0; i < levels.Length && i < _activeWorkers.Count; i++)
                _activeWorkers[i].Restore(new UpgradeState { Level = levels[i] }, $"{place}, worker {i}");
        }

        if (producer.productionState == ResourceProducer.ProductionState.Preproduction)
            for (int i = 0; i < config.ingredientCount; i++) BeginProductionIfEnergyInput(producer, producer.GetInput(i));
    }
}
