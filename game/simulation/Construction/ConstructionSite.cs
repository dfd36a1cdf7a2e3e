using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Events;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// The staged construction. An architect walks to the tile first (Initial); then even stages are resource stages
/// whose cost the site's worker carries from the warehouse into the site's consumer, odd stages are crafting stages
/// the player pays from the bank. After the last stage the site is ready, and a claim makes the tile OCCUPIED.
/// </summary>
/// <remarks>
/// The consumer of a resource stage exists, not started, already in Initial; only Consumer advances on a delivery,
/// so a stray delivery cannot skip the first stage. After each delivery the plan's operating cost is taken, all or
/// nothing: an unpaid cost is skipped, not owed, and the site shows paused. As a balance provider it demands what
/// its worker can bring of the stage's first outstanding resource, read anew whenever the city's balance is summed.
/// </remarks>
public class ConstructionSite : ConstructionSiteBase, ResourceConsumer.IParams, IPersistable<BuildingsState>, IAssistedConstruction, IBalanceProvider
{
    public enum ConstructionState
    {
        None = 0,
        Initial = 1,
        Consumer = 2,
        Crafting = 3,
        Ready = 4,
        Claimed = 5,
        Demolished = 6,
    }

    [Serialized] CurrencyEvent? _onOperatingCostConsumed = null;
    [Serialized] ConstructionEvent? _onConstructionStartedChannel = null;
    [Serialized] GlobalEconomyEvent? _onConsumptionChanged = null;
    [Serialized] SceneEvent _onConsumerStageBegin = new();
    [Serialized] SceneEvent _onCraftingStageBegin = new();
    [Serialized] SceneEvent<currency> _onConstructionSink = new();
    [Serialized] SceneEvent _onConstructionPaused = new();
    [Serialized] SceneEvent<currency> _onIngredientNeeded = new();
    [Serialized] SceneEvent _onConstructionResumed = new();

    currency[] _cost = [];
    ConstructionState _constructionState;
    int _consumptionStage;
    ResourceConsumer? _consumer;
    IPersistable<BuildingsState>.OnChangedCallback? _onStateChanged;
    readonly Action _onArchitectPresent;
    readonly Action _onWorkerIdle;
    IEnumerable<currency>? _demandRate;
    int? _balanceId;

    public ConstructionSite()
    {
        _onArchitectPresent = OnArchitectPresent;
        _onWorkerIdle = DispatchConstructionPaused;
    }

    public event IPersistable<BuildingsState>.OnChangedCallback onStateChanged
    {
        add => _onStateChanged += value;
        remove => _onStateChanged -= value;
    }

    public SceneEvent onConsumerStageBegin => _onConsumerStageBegin;
    public SceneEvent onCraftingStageBegin => _onCraftingStageBegin;
    public SceneEvent<currency> onConstructionSink => _onConstructionSink;
    public SceneEvent onConstructionPaused => _onConstructionPaused;
    public SceneEvent<currency> onIngredientNeeded => _onIngredientNeeded;
    public SceneEvent onConstructionResumed => _onConstructionResumed;

    public ConstructionState constructionState => _constructionState;
    public IReadOnlyList<currency> cost => _cost;
    public ResourceConsumer? consumer => _consumer;
    public int consumptionStage => _consumptionStage;
    public override object? tileObject => _consumer;
    public bool isInInitialStage => _constructionState == ConstructionState.Initial;
    public bool isInConsumerStage => _constructionState == ConstructionState.Consumer;
    public bool isInCraftingStage => _constructionState == ConstructionState.Crafting;
    public override bool isReadyToClaim => _constructionState == ConstructionState.Ready;
    public override bool isActive => _constructionState > ConstructionState.Initial;
    public float currentStageProgress => _consumer?.progress ?? 0f;

    /// <summary>Completed resource stages count whole, crafting stages nothing, the running resource stage its share.</summary>
    public override float progress
    {
        get
        {
            if (isReadyToClaim) return 1f;
            int consumerStages = plan?.consumerStages ?? 0;
            if (consumerStages <= 0) return 0f;
            float share = 1f / consumerStages;
            return share * ((_consumptionStage + 1) / 2) + share * currentStageProgress;
        }
    }

    // ---- the consumer's parameters ----

    public currency operatingCost => plan?.operatingCost ?? default;
    public int ingredientCount => _cost.Length;
    public currency GetIngredient(int index) => _cost[index];
    public double power => 1;

    // ---- the city's balance ----

    /// <summary>Raised with the site whenever its demand may have changed; the global balance monitor listens.</summary>
    public GlobalEconomyEvent? onConsumptionChanged
    {
        get => _onConsumptionChanged;
        set => _onConsumptionChanged = value;
    }

    // The tile's id, kept from the last time the tile could be read, so the last report leaves under the id it was
    // made under; the finished building reports under the same id and takes the site's place. Without a tile, the
    // negated instance id, which no tile id (0 and above) can meet.
    int IBalanceProvider.id
    {
        get
        {
            if (tile is { } own) _balanceId = own.id;
            return _balanceId ?? -instanceId;
        }
    }

    public currency GetSupplyRate() => default;

    /// <summary>
    /// At most one amount: the first outstanding demand of the running resource stage, capped at what the worker
    /// carries per minute, negated. Read on every recompute, so it follows the deliveries without a report each.
    /// </summary>
    public IEnumerable<currency> GetDemandRate() => _demandRate ??= ReadDemandRate();

    IEnumerable<currency> ReadDemandRate()
    {
        if (_constructionState is ConstructionState.Claimed or ConstructionState.Demolished || _consumer is not { } consumer) yield break;
        foreach (var demand in consumer.GetDemand())
        {
            if (demand <= 0) continue;
            double rate = worker.IsAlive() ? worker.GetTransportRate() : 0d;
            yield return -new currency(Math.Min((double)demand, rate), demand.type);
            yield break;
        }
    }

    void DispatchConsumptionChanged()
    {
        if (_onConsumptionChanged.IsAlive()) _onConsumptionChanged.Invoke(this);
    }

    /// <summary>The progress to the scene event and channels, and the demand to the city's balance.</summary>
    void DispatchConstructionProgress()
    {
        DispatchProgress();
        DispatchConsumptionChanged();
    }

    // ---- stages ----

    /// <summary>The stage is done: a resource stage filled, or a crafting stage paid by the player.</summary>
    public void AdvanceToTheNextStage()
    {
        if (_constructionState is ConstructionState.Ready or ConstructionState.Claimed or ConstructionState.Demolished) return;
        var next = GetNextState(_constructionState);
        _consumptionStage++;
        UpdateConstructionCost();
        EnterState(next);
    }

    /// <summary>
    /// The crafting stage can be paid: the bank covers each type's sum of the stage's amounts. Quiet, since screens
    /// ask it on every bank change; <see cref="PayCraftingStage"/> announces a shortage.
    /// </summary>
    public bool canPayCraftingStage => isInCraftingStage && bank is { } b && b.CanCover(_cost);

    /// <summary>The player pays the crafting stage from the bank; paid whole, the site advances, else nothing changes.</summary>
    public void PayCraftingStage()
    {
        if (!isInCraftingStage || bank is not { } b) return;
        b.SpendAndCall(_cost, AdvanceToTheNextStage, null);
    }

    /// <summary>Only a ready site is claimed, so a tap's claim and a direct one in the same frame finish it once.</summary>
    public override void ClaimConstruction()
    {
        if (_constructionState != ConstructionState.Ready) return;
        EnterState(ConstructionState.Claimed);
    }

    protected override void Initialize()
    {
        base.Initialize();
        // A worker with nothing to fetch leaves the site stalled.
        if (worker.IsAlive()) worker.events.onIdle.AddListener(_onWorkerIdle);
    }

    protected override void OnStart()
    {
        if (FindPlan() is null) return;
        constructionStub?.PlaceStub();
        UpdateConstructionCost();
        if (_constructionState == ConstructionState.None) _constructionState = ConstructionState.Initial;
        else if (_constructionState > ConstructionState.Initial) RaiseStarted();
        EnterState(_constructionState);
    }

    protected override void OnBuildingDemolished() => EnterState(ConstructionState.Demolished);

    protected override void OnDepotProvide(currency value)
    {
        if (_onOperatingCostConsumed.IsAlive()) _onOperatingCostConsumed.Invoke(value);
    }

    protected override void OnTargetTileChanged(TileData? tile)
    {
        if (worker.IsAlive()) worker.SetTargetTile(tile);
        if (_constructionState == ConstructionState.Consumer) _onConstructionResumed.Invoke();
    }

    protected override void OnMapObjectDestroy()
    {
        if (worker.IsAlive()) worker.events.onIdle.RemoveListener(_onWorkerIdle);
        DestroyConsumer();
        // A claimed or demolished site has already reported for the last time, and the building on its tile may have
        // reported since under the same id.
        if (_constructionState is not (ConstructionState.Claimed or ConstructionState.Demolished)) DispatchConsumptionChanged();
    }

    // The walker may arrive after a restore or a demolition moved the site on: only a site still waiting acts.
    void OnArchitectPresent()
    {
        if (_constructionState != ConstructionState.Initial) return;
        EnterState(GetNextState(_constructionState));
    }

    void RaiseStarted()
    {
        RaiseConstructionStarted();
        if (tile is { } own && plan is { } p && _onConstructionStartedChannel.IsAlive()) _onConstructionStartedChannel.Invoke(own, p);
    }

    ConstructionState GetNextState(ConstructionState from)
    {
        var stages = plan?.stages ?? 0;
        switch (from)
        {
            case ConstructionState.Initial:
                RaiseStarted();
                return ConstructionState.Consumer;
            case ConstructionState.Consumer:
                DestroyConsumer();
                SetTileObject(null);
                return _consumptionStage + 1 < stages ? ConstructionState.Crafting : ConstructionState.Ready;
            case ConstructionState.Crafting:
                return plan!.IsResourceConsumerStage(_consumptionStage + 1) ? ConstructionState.Consumer : ConstructionState.Ready;
            case ConstructionState.Ready:
                return ConstructionState.Claimed;
            default:
                return ConstructionState.Initial;
        }
    }

    void EnterState(ConstructionState state)
    {
        _constructionState = state;
        switch (state)
        {
            case ConstructionState.Initial:
                CreateConsumer();
                var own = tile;
                if (own is not null && constructionController.IsAlive()) constructionController.SpawnAssistant(own, _onArchitectPresent);
                else OnArchitectPresent();
                if (own is not null && worker.IsAlive() && map?.GetNearest(BuildingType.Warehouse, own, static t => t.isOccupied) is { } warehouse)
                    worker.Warp(warehouse, true);
                // The arrival may already have moved the site on, and entered (and reported) that state.
                if (_constructionState != ConstructionState.Initial) return;
                break;
            case ConstructionState.Consumer:
                if (_consumer is null) CreateConsumer();
                _consumer!.Start();
                SetTileObject(_consumer);
                // The worker starts at the warehouse it was put on. After a restart that warehouse may not have put its
                // depot on its tile yet (the map is rebuilt one tile a frame); then the worker's round begins at home.
                if (worker.IsAlive() && worker.sceneObject.activeSelf && _consumptionStage == 0 && targetTile is { tileObject: IResourceProvider } target)
                    worker.StartFrom(target);
                _onConsumerStageBegin.Invoke();
                _onConstructionResumed.Invoke();
                break;
            case ConstructionState.Crafting:
                SetTileObject(this);
                _onCraftingStageBegin.Invoke();
                DispatchConstructionPaused();
                break;
            case ConstructionState.Ready:
                ShowReady();
                break;
            case ConstructionState.Claimed:
                FinishConstruction();
                break;
        }
        DispatchConstructionProgress();
        _onStateChanged?.Invoke(this);
    }

    void UpdateConstructionCost()
    {
        if (plan is not { } p || _consumptionStage >= p.stages) return;
        _cost = p.GetConstructionCostAtLevel(p.level - 1, _consumptionStage);
    }

    void CreateConsumer()
    {
        DestroyConsumer();
        var consumer = new ResourceConsumer(this, CreateResourceDepot());
        consumer.name = $"{buildingConfig?.name} construction. Stage {_consumptionStage}";
        consumer.onInputChanged += OnSuppliedAmountChanged;
        consumer.onIdle += OnConsumerIdle;
        consumer.onWorking += OnConsumerWorking;
        _consumer = consumer;
        SetTileObject(consumer);
    }

    void DestroyConsumer()
    {
        if (_consumer is not { } consumer) return;
        consumer.onInputChanged -= OnSuppliedAmountChanged;
        consumer.onIdle -= OnConsumerIdle;
        consumer.onWorking -= OnConsumerWorking;
        consumer.Destroy();
        _consumer = null;
    }

    void OnConsumerIdle(ResourceConsumer _) => DispatchConstructionPaused();

    void OnConsumerWorking(ResourceConsumer _) => _onConstructionResumed.Invoke();

    void OnSuppliedAmountChanged(ResourceConsumer consumer, currency amount)
    {
        // The operating cost's own payment reports here too; only a delivery into a store counts.
        if (amount.type is null || !IsStageIngredient(amount.type)) return;
        _onConstructionSink.Invoke(amount);
        if (_constructionState != ConstructionState.Consumer) return;
        if (amount > 0 && !consumer.HandleOperatingCost(1)) DispatchConstructionPaused();
        if (consumer.progress >= 1f)
        {
            AdvanceToTheNextStage();
            return;
        }
        DispatchConstructionProgress();
        _onStateChanged?.Invoke(this);
    }

    bool IsStageIngredient(CurrencyType type)
    {
        foreach (var entry in _cost)
            if (entry.type == type) return true;
        return false;
    }

    /// <summary>Reports the stall and the ingredient waited for.</summary>
    public void DispatchConstructionPaused()
    {
        if (isReadyToClaim) return;
        _onConstructionPaused.Invoke();
        currency? needed = null;
        if (_constructionState == ConstructionState.Consumer)
        {
            if (_consumer is { } consumer) needed = consumer.GetHighestDemand();
        }
        else if (_cost.Length > 0)
        {
            needed = _cost[0];
            foreach (var entry in _cost)
            {
                if (bank is { } b && entry.type is { } type && b.Get(type) < entry)
                {
                    needed = entry;
                    break;
                }
            }
        }
        if (needed is { } ingredient) _onIngredientNeeded.Invoke(ingredient);
    }


    // ---- persistence ----

    protected override void DropRecord() => _onStateChanged?.Invoke(this);

    public void Persist(BuildingsState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (tile is not { } own) return;
        if (_constructionState is ConstructionState.Claimed or ConstructionState.Demolished)
        {
            state.Remove(own.id);
            return;
        }
        var element = state.GetState(own.id, static () => new ProductionBuildingState());
        element.Level = _consumptionStage;
        element.Tier = (int)_constructionState;
        if (_constructionState == ConstructionState.Consumer && _consumer is { } consumer) consumer.Persist(element);
        else
        {
            element.InputAmounts = null;
            element.InputTargets = null;
        }
    }

    /// <summary>
    /// Before the start: the stage and state from the tile's record. A site saved before its first resource stage
    /// began goes straight into it (no second architect walk); the stores come back only when both arrays were saved.
    /// </summary>
    public void Restore(BuildingsState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (tile is not { } own || !state.TryGetState(own.id, out var element) || element is null) return;
        var place = $"{state.name}, tile {own.id} ({name})";
        if (FindPlan() is not { } p) return;
        int stage = element.Level;
        // A ready site has done every stage, so its stage is one past the last.
        int highest = element.Tier == (int)ConstructionState.Ready ? p.stages : Math.Max(1, p.stages) - 1;
        if (stage < 0 || stage > highest)
        {
            Log.Warning($"{place}: saved stage {stage} is outside 0..{highest}; read as 0", this);
            stage = 0;
        }
        _consumptionStage = stage;
        UpdateConstructionCost();
        var saved = (ConstructionState)element.Tier;
        if (!Enum.IsDefined(saved) || saved is ConstructionState.Claimed or ConstructionState.Demolished)
        {
            Log.Warning($"{place}: saved construction state {element.Tier} is not one a standing site has; read as started", this);
            saved = ConstructionState.None;
        }
        if (saved is ConstructionState.None or ConstructionState.Initial) saved = GetNextState(ConstructionState.Initial);
        _constructionState = saved;
        if (saved == ConstructionState.Consumer)
        {
            CreateConsumer();
            if (element.InputAmounts is not null && element.InputTargets is not null) _consumer!.Restore(element);
        }
    }
}
