using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// The logic of one walking worker: carries its home tile's output to a tile that wants it (normally the warehouse,
/// whose depot banks it) and brings back what its home demands. Each walk lasts the path length over the speed; each
/// round trip costs one operating cost, paid before the next. Holds no saved state: a new one starts from a lookup.
/// </summary>
public partial class ResourceTransporter : EngineObject
{
    public delegate void Delegate(ResourceTransporter transporter);

    /// <summary>A load was taken: <paramref name="outside"/> is false when it leaves home, true when it is taken for the way back.</summary>
    public delegate void ResDelegate(ResourceTransporter transporter, currency amount, bool outside);

    /// <summary>
    /// Asked once per slice until it answers: null while the path between the tiles is being computed, then its
    /// length. <paramref name="poll"/> counts the questions asked before for the same walk, from 0.
    /// </summary>
    public delegate float? DistanceDelegate(TileData from, TileData target, int poll);

    readonly IParams _params;
    // How far into the parameters a walking slice reads, asked once: the hint must not read them.
    readonly int _paramsHintedBytes;
    readonly IResourceProvider _costProvider;
    readonly DistanceDelegate _distanceDelegate;
    readonly TileData _ownedTile;
    TileData? _targetTile;
    State _state;
    // True while the state is a lookup (or idle), which reads the home tile's object rather than a walk: the hints
    // follow it without reading the state.
    bool _atHome = true;
    // The home tile's object as the last lookup found it, and how far into it a lookup reads.
    object? _homeSeen;
    int _homeHintedBytes = CacheHint.ObjectBytes;
    // True once a walk found the speed must be read on every slice (see IParams.speedFollowsVersion): only then do
    // the hints ask for the parameters. A flag beside the home flag, in the lines the walk asks for anyway.
    bool _speedReadEverySlice;
    // One state of each kind, made with the transporter and restarted for every trip, so no trip allocates (the
    // first lookup is the current state at creation).
    readonly Lookup _lookup;
    readonly Idle _idle;
    readonly TakeTo _takeTo;
    readonly TakeFrom _takeFrom;
    readonly GoGet _goGet;
    readonly GoBack _goBack;

    // The most of the parameters the hint asks for: eight cache lines.
    const int MaxHintedBytes = 512;

    public event Delegate? onIdle;
    public event Delegate? onResourceDrop;
    public event Delegate? onEnergyDepleted;
    public event Delegate? onMoveStart;
    public event Delegate? onMoveEnd;
    public event ResDelegate? onResourcePickup;

    public ResourceTransporter(IParams parameters, IResourceProvider costProvider, TileData assignedTile, TileData? defaultTarget,
        DistanceDelegate distanceDelegate)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(costProvider);
        ArgumentNullException.ThrowIfNull(assignedTile);
        ArgumentNullException.ThrowIfNull(distanceDelegate);
        _params = parameters;
        _paramsHintedBytes = Math.Clamp(parameters.hintedBytes, 0, MaxHintedBytes);
        _costProvider = costProvider;
        _ownedTile = assignedTile;
        _targetTile = defaultTarget;
        _distanceDelegate = distanceDelegate;
        _lookup = new Lookup(this, null);
        _idle = new Idle(this, null);
        _takeTo = new TakeTo(this, assignedTile, default);
        _takeFrom = new TakeFrom(this, assignedTile, default);
        _goGet = new GoGet(this, assignedTile, default);
        _goBack = new GoBack(this, assignedTile, null);
        _state = _lookup;
    }

    public IParams parameters => _params;

    public TileData ownedTile => _ownedTile;

    /// <summary>The default target: where output goes first and the only place ingredients are fetched from.</summary>
    public TileData? targetTile => _targetTile;

    /// <summary>The home tile's object as a provider: a producer's output storage.</summary>
    public IResourceProvider? assignedProvider => _ownedTile.tileObject as IResourceProvider;

    /// <summary>The home tile's object as a sink: a producer's input, or a construction site's consumer.</summary>
    public IResourceSink? assignedSink => _ownedTile.tileObject as IResourceSink;

    public CurrencyType? mainResource => assignedProvider?.primaryType;

    public State state => _state;

    public currency? currentAmount => _state.amount;

    public TileData? currentTarget => _state.target;

    public TileData currentTile => _state.current;

    /// <summary>The path length still to walk (seconds only at speed 1); 0 before the walk's length is known.</summary>
    public float remainingTime => _state.remainingTime;

    /// <summary>Replaces the default target; a state under way keeps its own.</summary>
    public void SetTarget(TileData? tile) => _targetTile = tile;

    /// <summary>True while the transporter idles with an operating cost it could not pay.</summary>
    public bool IsOperatingCostMissing() =>
        _state.GetType() == typeof(Idle) && _state.amount is { } cost && cost > 0;

    /// <summary>
    /// Starts a cycle at a provider's tile instead of at home: fetches the first demanded type it holds, else walks
    /// home empty. A tile without a provider, or a home without a sink, changes nothing and is logged.
    /// </summary>
    public void StartFromProvider(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (tile.tileObject is not IResourceProvider provider)
        {
            Log.Error("Unable to start from tile without provider");
            return;
        }
        if (assignedSink is not { } sink)
        {
            Log.Error("Unable to start from tile when sink is not present");
            return;
        }
        var picked = PickResource(sink, provider);
        // The replaced walk would otherwise run on and raise its end for a state that is gone; cancelled first,
        // since the next state may be the same one restarted.
        _state.Cancel();
        State next = picked is { } entry ? TakingFrom(tile, GetAmountToCarry(entry, sink)) : GoingBack(tile, null);
        Enter(next);
    }

    protected override void OnEngineUpdate(float deltaTime)
    {
        var state = _state;
        if (state.isWalking)
        {
            state.StepWalk();
            return;
        }
        if (!state.CanDoNext()) return;
        var next = state.Next();
        if (!ReferenceEquals(next, state)) Enter(next);
    }

    // A walking carrier's slice reads its state (which keeps the speed), and the parameters' speed only where that
    // is read on every slice; one at home its state and home tile.
    public override void PrefetchUpdate()
    {
        CacheHint.Prefetch(_state);
        if (_atHome) CacheHint.Prefetch(_ownedTile);
        else if (_speedReadEverySlice) CacheHint.Prefetch(_params, _paramsHintedBytes);
    }

    // The speed behind the parameters, or the home tile's producer: by now the parameters or the tile have come.
    public override void PrefetchUpdateFurther()
    {
        if (!_atHome)
        {
            if (_speedReadEverySlice) _params.PrefetchSpeed();
        }
        else CacheHint.Prefetch(_ownedTile.tileObject, _homeHintedBytes);
    }

    /// <summary>Keeps how far into the home tile's object a lookup reads, for the next lookups' hints.</summary>
    void NoteHome(object? home)
    {
        if (ReferenceEquals(home, _homeSeen)) return;
        _homeSeen = home;
        _homeHintedBytes = home is ResourceProducer producer ? producer.lookupHintedBytes : CacheHint.ObjectBytes;
    }

    protected override void OnEngineDestroy() => _state.Cancel();

    void Enter(State next)
    {
        _state = next;
        _atHome = next is Lookup;
        // Raised once the state is current, so listeners read its tiles and load.
        next.OnEnter();
    }

    // ---- the kept states, restarted for the next trip ----

    Lookup LookingUp(currency? pendingCost) => _lookup.Restart(pendingCost);

    Idle Idling(currency? pendingCost) => _idle.Restart(pendingCost);

    TakeTo TakingTo(TileData sinkTile, currency load) => _takeTo.Restart(sinkTile, load);

    TakeFrom TakingFrom(TileData tile, currency asked) => _takeFrom.Restart(tile, asked);

    GoGet GoingToGet(TileData providerTile, currency asked) => _goGet.Restart(providerTile, asked);

    GoBack GoingBack(TileData from, currency? load) => _goBack.Restart(from, load);

    // ---- rules shared by the states ----

    /// <summary>A sub-resource amount as its parent resource (countability × amount); any other amount unchanged.</summary>
    public static currency GetAbsoluteValue(currency amount) =>
        amount.type is ISubResource subResource ? subResource.GetAbsoluteValue(amount) : amount;

    /// <summary>
    /// A full capacity of the amount's type: providers give at most what they hold, so a load is min(capacity,
    /// stock). A plain consumer (not a producer) keeps only what it still demands, so for one the load is capped at
    /// its demand: a larger load would be lost at its door.
    /// </summary>
    currency GetAmountToCarry(currency amount, IResourceSink? sink)
    {
        var carried = currency.OfValue(_params.capacity, amount.type);
        if (sink is ResourceConsumer and not ResourceProducer && amount.type is { } type)
        {
            var absolute = GetAbsoluteValue(currency.OfValue(1, type));
            var demand = sink.GetDemand(absolute.type ?? type);
            // In the load's own units; a part unit is rounded up so a small demand still gets a trip.
            double unit = absolute;
            double room = unit > 0d ? Math.Ceiling((double)demand / unit) : 0d;
            if (room < (double)carried) carried = currency.OfValue(Math.Max(0d, room), type);
        }
        return carried;
    }

    /// <summary>The default target when it wants the type, else the first neighbour of home that does; none when nobody does.</summary>
    TileData? PickTargetSink(currency amount)
    {
        if (GetAbsoluteValue(amount).type is not { } type) return null;
        if (_targetTile is { tileObject: IResourceSink target } && target.GetDemand(type) > 0) return _targetTile;
        foreach (var cell in _ownedTile.neighbors)
            if (cell is TileData { tileObject: IResourceSink sink } neighbour && sink.GetDemand(type) > 0) return neighbour;
        return null;
    }

    /// <summary>The default target when it holds the demanded type; only the default target is ever asked for ingredients.</summary>
    TileData? PickProvider(currency demand)
    {
        if (_targetTile is not { tileObject: IResourceProvider provider } || demand.type is not { } type) return null;
        if (provider.GetAmount(type) > 0) return _targetTile;
        OnResourceDepleted(demand);
        return null;
    }

    /// <summary>The first demand entry above 0 of whose type the provider holds some.</summary>
    static currency? PickResource(IResourceSink sink, IResourceProvider provider)
    {
        foreach (var entry in sink.GetDemand())
            if (entry > 0 && entry.type is { } type && provider.GetAmount(type) > 0) return entry;
        return null;
    }

    void OnResourceDepleted(currency resource)
    {
        if (resource.type is ResourceConfig { isEnergyResource: true }) onEnergyDepleted?.Invoke(this);
    }

    /// <summary>
    /// Pays <paramref name="cost"/> from the cost provider. Nothing is taken unless the provider holds all of it, so
    /// a short bank keeps its balance and the whole cost is asked again on the next slice.
    /// </summary>
    bool ConsumeOperatingCost(currency cost)
    {
        if (!(cost > 0)) return true;
        var type = cost.type ?? throw new InvalidOperationException($"{name}: the operating cost {cost} has no currency type");
        if (_costProvider.GetAmount(type) < cost) return false;
        return _costProvider.Provide(cost) == cost;
    }

    void RaiseIdle() => onIdle?.Invoke(this);

    void RaiseResourceDrop() => onResourceDrop?.Invoke(this);

    void RaiseResourcePickup(currency amount, bool outside) => onResourcePickup?.Invoke(this, amount, outside);

    void RaiseMoveStart() => onMoveStart?.Invoke(this);

    void RaiseMoveEnd() => onMoveEnd?.Invoke(this);
}
