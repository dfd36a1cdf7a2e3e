using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.IncrementalEngine;
using Platform.Core;

namespace Velmora.Core;

/// <summary>
/// A consumer that turns one cycle's ingredients into <see cref="IParams.outputRate"/> every 1/power seconds and
/// keeps the output in a storage that transporters empty. A cycle runs as stages, one stage per engine update:
/// take the ingredients (delivered, or topped up from the cost provider), pay the operating cost, run the timer,
/// produce. A full storage halts the stages; the last cycle before it may overflow the capacity.
/// </summary>
public partial class ResourceProducer : ResourceConsumer, IResourceProvider, IPersistable<IResourceProducerState>
{
    public new delegate void Delegate(ResourceProducer producer);

    public new delegate void ResourceDelegate(ResourceProducer producer, currency amount);

    public delegate void ProductionStateDelegate(ProductionState oldState, ProductionState newState);

    readonly IParams _producerParams;
    readonly IncrementalProperty _storage;
    // The ingredients' fill factors, parallel to the demand while it is sorted.
    readonly double[] _factors;

    // One instance of each stage per producer, reused cycle after cycle: a stage change allocates nothing.
    readonly ConsumeInput _consumeInput;
    readonly ConsumeIngredientsDirect _consumeIngredientsDirect;
    readonly ConsumeOperatingCost _consumeOperatingCost;
    readonly ProduceOutput _produceOutput;
    Stage _stage;

    ProductionState _productionState = ProductionState.Preproduction;
    EnergyPolicy _energyPolicy = EnergyPolicy.Off;
    DepletedEnergyPolicy? _energyPolicyImpl;
    bool _isUsingInputTransport;
    // The capacity and power as worked out at value version _keptAt, read by every slice in place of the parameters
    // while that version stands; -1 when the parameters are read on every slice (see IParams.sliceValuesFollowVersion).
    // On a large heap the parameters, their building config and attributes were several memory waits per slice.
    long _keptCapacity;
    double _keptPower;
    long _keptAt = -1;
    // How far into the storage and into the largest stage a slice reads, asked once: the hints ask for no more.
    readonly int _storageHintedBytes;
    readonly int _stageHintedBytes;

    public event ProductionStateDelegate? onProductionStateChanged;
    public new event Delegate? onIdle;
    public new event Delegate? onWorking;
    public new event ResourceDelegate? onInputChanged;
    public event ResourceDelegate? onOutputChanged;
    public new event IPersistable<IResourceProducerState>.OnChangedCallback? onStateChanged;

    public ResourceProducer(IParams parameters, IResourceProvider costProvider) : base(parameters, costProvider)
    {
        _producerParams = parameters;
        _storage = new IncrementalProperty(quark.zero, parameters.storageCapacity);
        foreach (var store in _consumptionInput) store.targetValue = IncrementalProperty.MaxCapacity;
        _factors = new double[_consumptionInput.Length];
        _consumeInput = new ConsumeInput(this);
        _consumeIngredientsDirect = new ConsumeIngredientsDirect(this);
        _consumeOperatingCost = new ConsumeOperatingCost(this);
        _produceOutput = new ProduceOutput(this);
        _stage = _consumeIngredientsDirect;
        _storageHintedBytes = _storage.amountHintedBytes;
        _stageHintedBytes = Math.Max(Math.Max(_consumeInput.hintedBytes, _consumeIngredientsDirect.hintedBytes),
            Math.Max(_consumeOperatingCost.hintedBytes, _produceOutput.hintedBytes));
        // The consumer's own events reach the producer's listeners, typed as the producer.
        base.onIdle += _ => onIdle?.Invoke(this);
        base.onWorking += _ => onWorking?.Invoke(this);
        base.onInputChanged += (_, amount) => onInputChanged?.Invoke(this, amount);
        base.onStateChanged += _ => onStateChanged?.Invoke(this);
    }

    public new IParams parameters => _producerParams;

    public CurrencyType? primaryType => _producerParams.outputType;

    /// <summary>The storage in whole units.</summary>
    public currency storedAmount => new(_storage.currentValue, primaryType);

    /// <summary>Room left below the storage's target, in whole units, never below 0.</summary>
    public currency remainingAmount => new(_storage.remainingValue, primaryType);

    public bool hasStorageFull => _storage.currentValue >= _producerParams.storageCapacity;

    /// <summary>When set, the cycle that fills the storage keeps all of its output, past the capacity.</summary>
    public bool allowStorageOverflow
    {
        get => _storage.allowOverflow;
        set => _storage.allowOverflow = value;
    }

    /// <summary>The running cycle's progress; 0 while the producer waits for ingredients or costs.</summary>
    public float outputProgress => _stage == _produceOutput ? _produceOutput.progress : 0f;

    public ProductionState productionState => _productionState;

    public bool isStopped
    {
        get => _productionState == ProductionState.Stopped;
        set => SetState(value ? ProductionState.Stopped : ProductionState.Producing);
    }

    /// <summary>Whether workers deliver the ingredients; otherwise each cycle takes them from the cost provider.</summary>
    public bool isUsingInputTransport
    {
        get => _isUsingInputTransport;
        set
        {
            _isUsingInputTransport = value;
            RecalculateDemand();
        }
    }

    public EnergyPolicy energyPolicy => _energyPolicy;

    /// <summary>Set by the building's balance monitor; negative while the resource is short city-wide.</summary>
    public currency supplyDeficit { get; set; }

    public bool hasSupplyDeficit => supplyDeficit < 0;

    // ---- production state ----

    public void BeginProduction()
    {
        started = true;
        RecalculateDemand();
        SetState(ProductionState.Producing);
        if (!_isUsingInputTransport) _energyPolicyImpl = DepletedEnergyPolicy.For(_energyPolicy);
    }

    /// <exception cref="InvalidOperationException">Preproduction asked for once the producer has left it.</exception>
    public void SetState(ProductionState state)
    {
        if (state == ProductionState.Preproduction && _productionState != ProductionState.Preproduction)
            throw new InvalidOperationException(
                $"State {ProductionState.Preproduction} is initial only and can't be set back again");
        var old = _productionState;
        _productionState = state;
        RecalculateDemand();
        onProductionStateChanged?.Invoke(old, state);
        if (state == ProductionState.Stopped) SetIsWorking(false);
        else if (state == ProductionState.Producing) SetIsWorking(true);
    }

    public void SetEnergyPolicy(EnergyPolicy policy)
    {
        _energyPolicy = policy;
        if (_energyPolicyImpl is not null) _energyPolicyImpl = DepletedEnergyPolicy.For(policy);
    }

    /// <summary>The building's transporter found an energy ingredient missing: the policy decides, or it stops.</summary>
    public void OnEnergyDepleted()
    {
        if (isWorking) return;
        if (_energyPolicyImpl is not null) _energyPolicyImpl.OnIdle(this);
        else SetState(ProductionState.Stopped);
    }

    public void OnWorkerIdle() { }

    // ---- providing ----

    /// <summary>
    /// Takes whole units of output from the storage, at most what it holds. An amount of another type is an error:
    /// logged, and nothing given.
    /// </summary>
    public currency Provide(currency amount)
    {
        var type = primaryType;
        if (!ReferenceEquals(amount.type, type))
        {
            Log.Error($"Incorrect currency type {amount.type?.name}, expected {type?.name}");
            return default;
        }
        long wanted = (long)Math.Max(0d, amount);
        long units = Math.Min(_storage.currentValue, wanted);
        var taken = _storage.Decrement((quark)units);
        var given = new currency(taken.longValue, type);
        if (units > 0) OnOutputChanged(-given);
        return given;
    }

    public currency GetAmount(CurrencyType type) =>
        ReferenceEquals(type, primaryType) ? storedAmount : new currency(0, type);

    /// <summary>The ingredient furthest behind: the first entry of the sorted demand.</summary>
    public override currency GetHighestDemand() => _demand.Length == 0 ? default : _demand[0];

    // ---- producing ----

    // A producing slice reads its state, storage, parameters, kept values and stage: fields past the first two cache
    // lines.
    public override int hintedBytes =>
        Math.Max(Math.Max(Math.Max(CacheHint.BytesThrough(this, in _productionState), CacheHint.BytesThrough(this, in _stage)),
                Math.Max(CacheHint.BytesThrough(this, in _storage), CacheHint.BytesThrough(this, in _producerParams))),
            Math.Max(Math.Max(Math.Max(CacheHint.BytesThrough(this, in _keptCapacity), CacheHint.BytesThrough(this, in _keptPower)),
                    CacheHint.BytesThrough(this, in _keptAt)),
                Math.Max(CacheHint.BytesThrough(this, in _storageHintedBytes), CacheHint.BytesThrough(this, in _stageHintedBytes))));

    // A producing slice compares the storage with the capacity (kept, or from its parameters), then runs its stage.
    public override void PrefetchUpdate()
    {
        CacheHint.Prefetch(_storage, _storageHintedBytes);
        if (!slicesKept) CacheHint.Prefetch(_producerParams);
        CacheHint.Prefetch(_stage, _stageHintedBytes);
    }

    /// <summary>How many bytes from its start a carrier's lookup at home reads: through the parameters and storage.</summary>
    public int lookupHintedBytes =>
        Math.Max(CacheHint.BytesThrough(this, in _storage), CacheHint.BytesThrough(this, in _producerParams));

    // What the capacity and the cycle's power read behind the parameters: by now the parameters have come.
    public override void PrefetchUpdateFurther()
    {
        if (!slicesKept) _producerParams.PrefetchSliceReads();
    }

    protected override void OnEngineUpdate(float deltaTime)
    {
        // No working timeout here: a producer's working flag follows its stages.
        if (_productionState != ProductionState.Producing || _storage.currentValue >= sliceCapacity) return;
        _stage = _stage.Next(deltaTime);
    }

    bool slicesKept => _keptAt == ValueVersion.current;

    /// <summary>The capacity a slice compares the storage with: the parameters' own, kept while the value version stands.</summary>
    long sliceCapacity => slicesKept ? _keptCapacity : KeepSliceValues();

    /// <summary>The power a slice's cycle runs at: the parameters' own, kept while the value version stands.</summary>
    double slicePower => slicesKept ? _keptPower : _producerParams.power;

    /// <summary>Reads the capacity, and keeps it with the power when the parameters allow; returns the capacity.</summary>
    long KeepSliceValues()
    {
        // Taken first: a write while the values are read leaves them kept at a version already gone.
        long version = ValueVersion.current;
        long capacity = _producerParams.storageCapacity;
        if (!_producerParams.sliceValuesFollowVersion)
        {
            _keptAt = -1;
            return capacity;
        }
        _keptCapacity = capacity;
        _keptPower = _producerParams.power;
        _keptAt = version;
        return capacity;
    }

    /// <summary>
    /// Adds <paramref name="amount"/> of output to the storage (its target refreshed from the capacity first) and
    /// returns the part the storage took.
    /// </summary>
    public quark DoProduction(quark amount)
    {
        long before = _storage.currentValue;
        _storage.targetValue = _producerParams.storageCapacity;
        var taken = _storage.Increment(amount);
        long after = _storage.currentValue;
        if (after != before) OnOutputChanged(new currency(after - before, primaryType));
        if (hasStorageFull) SetIsWorking(false);
        if (!_isUsingInputTransport) ClearInput();
        RecalculateDemand();
        if (_energyPolicyImpl is null && _energyPolicy != EnergyPolicy.Off)
            _energyPolicyImpl = DepletedEnergyPolicy.For(_energyPolicy);
        return taken;
    }

    void OnOutputChanged(currency change)
    {
        onOutputChanged?.Invoke(this, change);
        onStateChanged?.Invoke(this);
    }

    /// <summary>Lowers each store by one cycle's amount, announcing every whole-unit change.</summary>
    void TakeOneCycleOfInput()
    {
        for (int i = 0; i < _consumptionInput.Length; i++)
        {
            var store = _consumptionInput[i];
            var ingredient = _params.GetIngredient(i);
            long before = store.currentValue;
            store.Decrement((quark)Math.Max(0d, ingredient));
            long after = store.currentValue;
            if (after != before) OnInputValueChanged(new currency(after - before, ingredient.type));
        }
    }

    /// <summary>True when every store holds at least one cycle's amount of its ingredient.</summary>
    bool HasOneCycleOfInput()
    {
        for (int i = 0; i < _consumptionInput.Length; i++)
            if (_consumptionInput[i].currentValue < _params.GetIngredient(i)) return false;
        return true;
    }

    // ---- demand ----

    /// <summary>
    /// Nothing while not producing, nothing with the ingredients taken directly. With input transport, each input is
    /// asked up to the level of the fullest one plus one more cycle (d + d × (a − f), truncated at each step), and
    /// once some input holds a whole cycle the entries are sorted furthest-behind first.
    /// </summary>
    protected override void RecalculateDemand()
    {
        // Also runs from the consumer's constructor, before this class's fields are set: the producer is still in
        // preproduction then, which needs nothing of them.
        if (_productionState != ProductionState.Producing)
        {
            for (int i = 0; i < _demand.Length; i++) _demand[i] = new currency(0, _params.GetIngredient(i).type);
            return;
        }
        double highest = 0d;
        for (int i = 0; i < _demand.Length; i++)
        {
            var ingredient = _params.GetIngredient(i);
            // An ingredient of 0 per cycle never holds anything back.
            double factor = ingredient > 0 ? _consumptionInput[i].currentValue / (double)ingredient : 0d;
            _factors[i] = factor;
            if (factor > highest) highest = factor;
        }
        for (int i = 0; i < _demand.Length; i++)
        {
            var ingredient = _params.GetIngredient(i);
            _demand[i] = _isUsingInputTransport
                ? ingredient + ingredient * (highest - _factors[i])
                : ingredient * 0;
        }
        if (highest >= 1d) SortByFactor();
    }

    // Insertion sort: a later entry moves before an earlier one only when strictly further behind, so ties keep
    // ingredient order.
    void SortByFactor()
    {
        for (int i = 1; i < _demand.Length; i++)
        {
            var entry = _demand[i];
            double factor = _factors[i];
            int j = i - 1;
            while (j >= 0 && _factors[j] > factor)
            {
                _demand[j + 1] = _demand[j];
                _factors[j + 1] = _factors[j];
                j--;
            }
            _demand[j + 1] = entry;
            _factors[j + 1] = factor;
        }
    }

    // ---- inputs ----

    protected override void OnIdle()
    {
        base.OnIdle();
        _energyPolicyImpl?.OnIdle(this);
    }

    protected override void OnInputValueChanged(currency amount)
    {
        base.OnInputValueChanged(amount);
        if (amount <= 0) return;
        SetIsWorking(true);
        _energyPolicyImpl?.OnSupply(this);
    }

    // ---- persistence ----

    public virtual void Persist(IResourceProducerState state)
    {
        base.Persist(state);
        state.StorageAmount = _storage.currentValue;
        state.ProductionState = _productionState;
    }

    /// <summary>
    /// The stores, the state (set directly: no event, no check) and the storage. The stage stays as it is, so a
    /// restored producer begins with a cycle fed from the cost provider.
    /// </summary>
    public virtual void Restore(IResourceProducerState state)
    {
        base.Restore(state);
        foreach (var store in _consumptionInput) store.targetValue = IncrementalProperty.MaxCapacity;
        _productionState = state.ProductionState;
        RecalculateDemand();
        _storage.currentValue = state.StorageAmount;
    }
}
