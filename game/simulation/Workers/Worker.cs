using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Events;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// The walking carrier of a building: owns the building's transporter and turns its steps into scene events, the
/// carried pile and the upgrade badge. Its level is its own, bought apart from the building's and saved with it.
/// </summary>
/// <remarks>
/// A transporter exists only while the home building is active: none before the first frame, none while the
/// building is fainted. The simulation never waits for the drawn walk; <see cref="Events.onMoveTo"/> only tells the
/// walking agent where to go.
/// </remarks>
[ExecutionOrder(InitializationManager.InitOrderJustAfterDefault)]
[RequireComponent(typeof(AutoResolver))]
public partial class Worker : Component, IPersistable<IUpgradeState>
{
    /// <summary>Smoothing of the walk-length average: a sample weighs 2 / (this + 1).</summary>
    public const float AverageSmoothFactor = 6f;

    // 2 / (AverageSmoothFactor + 1), written out so the weight is the same float everywhere.
    const float AverageWeight = 0.2857143f;

    [Serialized] Sprite? _sprite = null;

    /// <summary>The designer's config; replaced by a private copy when the worker is created.</summary>
    [Serialized] ResourceTransporterConfig? _config = null;

    [Serialized] ResourceBuilding? _homeBuilding = null;
    [Serialized] ResourcePile? _carryingPile = null;
    [Serialized] BadgeEventComponent? _upgradeBadge = null;
    [Serialized] Events _events = new();

    /// <summary>Raised after every warp: true when the worker has a transporter (it is at work and should be drawn).</summary>
    [Serialized] SceneEvent<bool> _onCull = new();

    ResourceTransporter? _transporter;
    bool _initialized;
    bool _ownsConfig;
    float _averageMovementTime;
    readonly ValueMonitor<bool> _shouldUpgrade = new(false);
    currency[]? _watchedCost;

    // Made once, so the same delegates go in and out of the events.
    readonly Action _onTimeScaleChanged;
    readonly IUpgradeable.OnLevelChangedCallback _onLevelChanged;
    readonly Callback<currency> _onBankAmountChanged;
    readonly ResourceTransporter.Delegate _onTransporterIdle;
    readonly ResourceTransporter.Delegate _onTransporterDrop;
    readonly ResourceTransporter.Delegate _onTransporterEnergyDepleted;
    readonly ResourceTransporter.Delegate _onTransporterMoveStart;
    readonly ResourceTransporter.Delegate _onTransporterMoveEnd;
    readonly ResourceTransporter.ResDelegate _onTransporterPickup;

    public Worker()
    {
        _onTimeScaleChanged = OnSpeedChanged;
        _onLevelChanged = OnLevelChanged;
        _onBankAmountChanged = OnBankAmountChanged;
        _onTransporterIdle = _ => _events.onIdle.Invoke();
        _onTransporterDrop = OnResourceDrop;
        _onTransporterEnergyDepleted = _ => _events.onEnergyDepleted.Invoke();
        _onTransporterMoveStart = OnMoveStart;
        _onTransporterMoveEnd = _ => _events.onStopped.Invoke();
        _onTransporterPickup = OnResourcePickup;
    }

    [Resolve] public NavigationGraph? navGraph { get; set; }

    /// <summary>
    /// Where path lengths come from; by default the navigation graph's. Set before the first frame to walk on
    /// another measure (a headless run without a graph).
    /// </summary>
    public ResourceTransporter.DistanceDelegate? distanceDelegate { get; set; }

    public Sprite? icon => _sprite;

    /// <summary>The worker's own config: after creation a private copy that levels with this worker alone.</summary>
    public ResourceTransporterConfig? config => _config;

    public ResourceBuilding? homeBuilding
    {
        get => _homeBuilding;
        set => _homeBuilding = value;
    }

    public ResourcePile? carryingPile
    {
        get => _carryingPile;
        set => _carryingPile = value;
    }

    public BadgeEventComponent? upgradeBadge
    {
        get => _upgradeBadge;
        set => _upgradeBadge = value;
    }

    public Events events => _events;

    public SceneEvent<bool> onCull => _onCull;

    /// <summary>The logic of the walks; none before the first frame and while the home building is fainted.</summary>
    public ResourceTransporter? transporter => _transporter;

    public bool isInitialized => _initialized;

    public int level => _config?.level ?? 1;

    /// <summary>The home building's target tile.</summary>
    public TileData? defaultTile => _homeBuilding.IsAlive() ? _homeBuilding.targetTile : null;

    /// <summary>Hex steps from the target tile to the home tile; 0 without a target.</summary>
    public int distanceToTarget =>
        defaultTile is { } target && homeTile is { } home ? target.DistanceTo(home) : 0;

    /// <summary>A moving average of the walks' full lengths, taken at each walk's start; 0 before the first walk.</summary>
    public float averageMovementTime => _averageMovementTime;

    /// <summary>Capacity over a round trip of the average walk; infinite before the first walk.</summary>
    public float averageTransportEfficiency => Config.capacity / (2f * _averageMovementTime);

    public event IPersistable<IUpgradeState>.OnChangedCallback onStateChanged
    {
        add => Config.onStateChanged += value;
        remove => Config.onStateChanged -= value;
    }

    TileData? homeTile => _homeBuilding.IsAlive() ? _homeBuilding.tile : null;

    ResourceTransporterConfig Config =>
        _config ?? throw new InvalidOperationException($"{DescribeSelf()}: the worker has no transporter config.");

    /// <summary>Units per minute the worker carries at its level over the distance to the target.</summary>
    public double GetTransportRate() => Config.GetTransportRate(Config.level, distanceToTarget);

    protected override void Awake()
    {
        if (_config is null)
        {
            Log.Error($"{DescribeSelf()}: the worker has no transporter config; it will not work.", this);
            return;
        }
        _config = PlatformObject.Instantiate(_config);
        _ownsConfig = true;
        _config.onLevelChanged += _onLevelChanged;
        Engine.onTimeScaleChanged += _onTimeScaleChanged;
    }

    protected override void Start()
    {
        if (_config is null) return;
        if (!_homeBuilding.IsAlive())
        {
            Log.Error($"{DescribeSelf()}: the worker has no home building; it will not work.", this);
            return;
        }
        var target = _homeBuilding.targetTile;
        if (_homeBuilding.isActive)
        {
            if (_transporter is null) CreateTransporter();
            if (homeTile is { } home) Warp(home, toCenter: false);
        }
        else if (target is not null) Warp(target, toCenter: true);
        // A fainted building without a target keeps its worker at home.
        else if (homeTile is { } home) Warp(home, toCenter: true);

        if (target is not null) BuildDefaultRoad(target);
        OnSpeedChanged();
        WatchNextLevelCost();
        _initialized = true;
        _events.onInitialized.Invoke();
        // A watch hears only crossings, so a price already covered is found here.
        CheckUpgradeAvailability();
    }

    protected override void OnDestroy()
    {
        DestroyTransporter();
        Engine.onTimeScaleChanged -= _onTimeScaleChanged;
        _initialized = false;
        UnwatchBank();
        if (_homeBuilding is ProductionBuilding production && production.IsAlive())
        {
            production.events.onFaint.RemoveListener(OnFaint);
            production.events.onRecover.RemoveListener(OnRecover);
        }
        if (_config is not null)
        {
            _config.onLevelChanged -= _onLevelChanged;
            if (_ownsConfig) PlatformObject.Destroy(_config);
        }
    }

    /// <summary>
    /// Gives the transporter a new default target and lays the road to it. Without a transporter nothing happens:
    /// the next one takes the building's target when it is made.
    /// </summary>
    public void SetTargetTile(TileData? tile)
    {
        // The carry rate follows the distance to the target, with or without a transporter yet.
        if (_initialized) CheckUpgradeAvailability();
        if (_transporter is null) return;
        _transporter.SetTarget(tile);
        if (tile is not null) BuildDefaultRoad(tile);
    }

    /// <summary>Lays a road along the path from home to the tile.</summary>
    public void BuildDefaultRoad(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (homeTile is { } home && navGraph.IsAlive()) navGraph.ConstructPath(home, tile);
    }

    /// <summary>Puts the worker at the tile's centre or its pickup point at once.</summary>
    public void Warp(TileData tile, bool toCenter)
    {
        ArgumentNullException.ThrowIfNull(tile);
        transform.position = toCenter ? tile.position : tile.pickupPoint;
        _onCull.Invoke(_transporter is not null);
    }

    /// <summary>Starts a round at the tile (taking there what the building demands) instead of at home.</summary>
    public void StartFrom(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (_transporter is null) CreateTransporter();
        _transporter!.StartFromProvider(tile);
        Warp(tile, toCenter: true);
    }

    /// <summary>The building fainted: the worker walks to the target's centre (or home without one) and stops working.</summary>
    public void OnFaint()
    {
        if ((defaultTile ?? homeTile) is { } stand) _events.onMoveTo.Invoke(null, stand);
        DestroyTransporter();
    }

    /// <summary>
    /// The building recovered: the worker starts at the target's centre with what the building demands, or, without
    /// a target, with a fresh transporter at home. Before the first frame nothing happens.
    /// </summary>
    public void OnRecover()
    {
        if (!_initialized) return;
        if (defaultTile is { } target)
        {
            StartFrom(target);
            return;
        }
        if (_transporter is null) CreateTransporter();
        if (homeTile is { } home) Warp(home, toCenter: false);
    }

    /// <summary>
    /// The building's bank holds the next level's price and the worker can rise a level. The price is tested
    /// quietly, against each type's running total: this runs on every bank change, and a shortage nobody asked to pay
    /// is not announced.
    /// </summary>
    public bool CanUpgrade()
    {
        if (_config is null || !_config.CanIncreaseLevel()) return false;
        if (!_config.TryGetNextLevelCost(out var cost)) return true;
        if (!_homeBuilding.IsAlive() || _homeBuilding.bank is not { } bank) return false;
        return bank.CanCover(cost);
    }

    /// <summary>The worker carries at least what its production building makes; true for any other building.</summary>
    public bool IsSupplyOptimal() => _homeBuilding is not ProductionBuilding production || production.isSupplyOptimal;

    public void Persist(IUpgradeState state) => Config.Persist(state);

    public void Restore(IUpgradeState state) => Restore(state, DescribeSelf());

    /// <summary>The saved level, kept within the config's levels; <paramref name="place"/> is named in the warning when it was not.</summary>
    public void Restore(IUpgradeState state, string place)
    {
        Config.Restore(state, place);
        // A restore after the first frame must reach the walking agent too.
        if (_initialized) OnSpeedChanged();
    }

    void CreateTransporter()
    {
        var building = _homeBuilding.IsAlive() ? _homeBuilding
            : throw new InvalidOperationException($"{DescribeSelf()}: the worker has no home building.");
        var home = building.tile ?? throw new InvalidOperationException($"{DescribeSelf()}: the home building stands on no tile.");
        var distance = distanceDelegate ?? (navGraph.IsAlive() ? navGraph.GetPathLength
            : throw new InvalidOperationException($"{DescribeSelf()}: the worker has no navigation graph to measure its walks."));
        var transporter = new ResourceTransporter(Config, building.CreateResourceDepot(), home, building.targetTile, distance);
        transporter.onIdle += _onTransporterIdle;
        transporter.onResourcePickup += _onTransporterPickup;
        transporter.onResourceDrop += _onTransporterDrop;
        transporter.onMoveStart += _onTransporterMoveStart;
        transporter.onMoveEnd += _onTransporterMoveEnd;
        transporter.onEnergyDepleted += _onTransporterEnergyDepleted;
        _transporter = transporter;
    }

    // The walk timer goes with the transporter; whatever it carried is lost.
    void DestroyTransporter()
    {
        if (_transporter is null) return;
        var transporter = _transporter;
        _transporter = null;
        transporter.onIdle -= _onTransporterIdle;
        transporter.onResourcePickup -= _onTransporterPickup;
        transporter.onResourceDrop -= _onTransporterDrop;
        transporter.onMoveStart -= _onTransporterMoveStart;
        transporter.onMoveEnd -= _onTransporterMoveEnd;
        transporter.onEnergyDepleted -= _onTransporterEnergyDepleted;
        transporter.Destroy();
    }

    void OnResourcePickup(ResourceTransporter transporter, currency amount, bool outside)
    {
        if (_carryingPile.IsAlive()) _carryingPile.ChangeCounterDelta((double)amount, (amount.type as ResourceConfig)?.pileSpawner, 1);
        _events.onPickup.Invoke();
    }

    void OnResourceDrop(ResourceTransporter transporter)
    {
        if (_carryingPile.IsAlive()) _carryingPile.ClearCounter();
        _events.onDrop.Invoke();
    }

    void OnMoveStart(ResourceTransporter transporter)
    {
        _events.onMoveTo.Invoke(transporter.currentTile, transporter.currentTarget);
        AddMovementSample((float)transporter.remainingTime);
    }

    // Exponential moving average. An average of exactly 0 means no walk yet, so that sample is taken as it is; a
    // later sample of 0 only pulls the average down.
    void AddMovementSample(float sample)
    {
        if (_averageMovementTime == 0f) _averageMovementTime = sample;
        else _averageMovementTime += (sample - _averageMovementTime) * AverageWeight;
    }

    void OnSpeedChanged()
    {
        if (_config is null) return;
        _events.onSpeedChanged.Invoke(_config.speed * Engine.timeScale);
    }

    void OnLevelChanged(IUpgradeable upgradeable)
    {
        _events.onLevelChanged.Invoke(upgradeable.level);
        OnSpeedChanged();
        // The next level may be priced in other currencies.
        if (_initialized) WatchNextLevelCost();
        CheckUpgradeAvailability();
    }

    void OnBankAmountChanged(currency amount) => CheckUpgradeAvailability();

    /// <summary>Advises an upgrade while the worker carries less than its building makes and the upgrade is payable.</summary>
    public void CheckUpgradeAvailability()
    {
        bool advice = !IsSupplyOptimal() && CanUpgrade();
        if (!_shouldUpgrade.Update(advice)) return;
        if (_upgradeBadge.IsAlive()) _upgradeBadge.Set(advice);
        _events.onUpgradeAvailable.Invoke(advice);
    }

    void WatchNextLevelCost()
    {
        UnwatchBank();
        if (_config?.GetNextLevelCost() is not { } cost || !_homeBuilding.IsAlive() || _homeBuilding.bank is not { } bank) return;
        try
        {
            // Only a balance crossing the price can change the answer; the supply side comes with its own events.
            bank.WatchCoverage(_onBankAmountChanged, cost);
            _watchedCost = cost;
        }
        catch (KeyNotFoundException e)
        {
            bank.UnregisterFromChanges(_onBankAmountChanged);
            Log.Error($"{DescribeSelf()}: the next level is priced in a currency bank {bank.name} does not keep; upgrades are not watched. {e.Message}", this);
        }
    }

    void UnwatchBank()
    {
        if (_watchedCost is null) return;
        _watchedCost = null;
        if (_homeBuilding.IsAlive() && _homeBuilding.bank is { } bank && bank.IsAlive()) bank.UnregisterFromChanges(_onBankAmountChanged);
    }

    string DescribeSelf() => _homeBuilding.IsAlive() ? $"{_homeBuilding.name}/{name}" : name;
}
