using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.IncrementalEngine;

namespace Velmora.Core;

/// <summary>
/// One input store per ingredient and the demand for what is still missing. Plain consumers (construction sites)
/// fill each store up to one cycle's amount; producers build on this with uncapped stores. Engine-updated: a plain
/// consumer goes idle when its inputs have not changed for <see cref="DefaultWorkingTimeFrame"/> seconds.
/// </summary>
public partial class ResourceConsumer : EngineObject, IResourceSink, IProgressAttribute, IPersistable<IResourceConsumerState>
{
    public delegate void Delegate(ResourceConsumer consumer);

    public delegate void ResourceDelegate(ResourceConsumer consumer, currency amount);

    /// <summary>Seconds without an input change before a plain consumer counts as idle.</summary>
    public const double DefaultWorkingTimeFrame = 30.0;

    protected readonly IParams _params;
    protected readonly IResourceProvider _costProvider;
    protected readonly IncrementalProperty[] _consumptionInput;
    protected readonly currency[] _demand;

    readonly ValueMonitor<bool> _isWorking = new(false);
    readonly WorkingTimeout _isWorkingTimeout = new();
    readonly ValueMonitor<bool> _operatingCostProvided = new(false);
    bool _operatingCostPending;

    public event Delegate? onIdle;
    public event Delegate? onWorking;
    public event ResourceDelegate? onInputChanged;
    public event IPersistable<IResourceConsumerState>.OnChangedCallback? onStateChanged;

    public ResourceConsumer(IParams parameters, IResourceProvider costProvider)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(costProvider);
        _params = parameters;
        _costProvider = costProvider;
        int count = parameters.ingredientCount;
        // Without ingredients the shared empty arrays: a carrier at home reads the demand's length every slice, and
        // an array of its own per building waited for memory each time.
        _consumptionInput = count == 0 ? [] : new IncrementalProperty[count];
        for (int i = 0; i < count; i++)
            _consumptionInput[i] = new IncrementalProperty(quark.zero, (long)(double)parameters.GetIngredient(i));
        _demand = count == 0 ? [] : new currency[count];
        RecalculateDemand();
    }

    public IParams parameters => _params;

    public bool isWorking => _isWorking.value;

    /// <summary>False until <see cref="Start"/> (or a producer's begin): until then a plain consumer demands nothing.</summary>
    public bool started { get; protected set; }

    /// <summary>When set, a producer pays <see cref="IParams.operatingCost"/> per unit of output after each input.</summary>
    public bool useOperatingCost { get; set; }

    /// <summary>The mean fill of the stores against their targets; a store with target 0 counts 0.</summary>
    public virtual float progress
    {
        get
        {
            if (_consumptionInput.Length == 0) return 0f;
            float sum = 0f;
            foreach (var store in _consumptionInput) sum += store.targetValue == 0 ? 0f : store.progress;
            return sum / _consumptionInput.Length;
        }
    }

    public void Start()
    {
        started = true;
        RecalculateDemand();
    }

    // ---- inputs ----

    /// <summary>A new array of every store's whole units, typed as its ingredient.</summary>
    public currency[] GetInput()
    {
        var input = new currency[_consumptionInput.Length];
        GetInput(input);
        return input;
    }

    /// <summary>Fills <paramref name="input"/> (at most its length) with the stores' whole units.</summary>
    public void GetInput(currency[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        int count = Math.Min(input.Length, _consumptionInput.Length);
        for (int i = 0; i < count; i++) input[i] = GetInput(i);
    }

    public currency GetInput(int index) =>
        new(_consumptionInput[index].currentValue, _params.GetIngredient(index).type);

    /// <summary>The store of the first ingredient of exactly <paramref name="type"/>; zero of the type when none.</summary>
    public currency GetInput(CurrencyType type)
    {
        int index = IndexOfIngredient(type);
        return index < 0 ? new currency(0, type) : GetInput(index);
    }

    public bool IsInputEmpty(int index) => _consumptionInput[index].isDepleted;

    /// <summary>True when the first ingredient of exactly <paramref name="type"/> has an empty store, or there is none.</summary>
    public bool IsInputEmpty(CurrencyType? type)
    {
        int index = IndexOfIngredient(type);
        return index < 0 || IsInputEmpty(index);
    }

    public bool IsInputEmpty(currency demand) => IsInputEmpty(demand.type);

    /// <summary>True when the store of the demand's type holds less than the demand.</summary>
    public bool IsInputInsufficient(currency demand)
    {
        int index = IndexOfIngredient(demand.type);
        double held = index < 0 ? 0d : _consumptionInput[index].currentValue;
        return held < demand;
    }

    /// <summary>Empties every input store.</summary>
    public void ClearInput()
    {
        foreach (var store in _consumptionInput) store.Reset();
    }

    // ---- demand ----

    /// <summary>The demand array itself (reused, never replaced).</summary>
    public virtual currency[] GetDemand() => _demand;

    public currency GetDemand(int index) => _demand[index];

    /// <summary>The first entry whose type <paramref name="type"/> is assignable to (a sub-resource matches its parent).</summary>
    public virtual currency GetDemand(CurrencyType type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var entry in _demand)
            if (type.IsAssignableTo(entry.type)) return entry;
        return new currency(0, type);
    }

    /// <summary>The entry with the largest value (the first of equals); an untyped zero when there are none.</summary>
    public virtual currency GetHighestDemand()
    {
        if (_demand.Length == 0) return default;
        var highest = _demand[0];
        for (int i = 1; i < _demand.Length; i++)
            if (_demand[i] > highest) highest = _demand[i];
        return highest;
    }

    /// <summary>The first entry above zero.</summary>
    /// <exception cref="InvalidOperationException">Nothing is demanded.</exception>
    public currency GetFirstDemand()
    {
        foreach (var entry in _demand)
            if (entry > 0) return entry;
        throw new InvalidOperationException($"{name} demands nothing: there is no first demand.");
    }

    /// <summary>Entry i: what store i still lacks of its target, in whole units, once started; else 0.</summary>
    protected virtual void RecalculateDemand()
    {
        for (int i = 0; i < _demand.Length; i++)
        {
            var type = _params.GetIngredient(i).type;
            _demand[i] = new currency(started ? _consumptionInput[i].remainingValue : 0, type);
        }
    }

    // ---- sinking and costs ----

    /// <summary>
    /// Adds a positive amount to the store of its ingredient (clamped at the target) or takes a negative one out
    /// (not below 0). Zero amounts and amounts of a type that is not an ingredient are ignored.
    /// </summary>
    public virtual void Sink(currency amount)
    {
        if (amount == 0) return;
        int index = IndexOfIngredient(amount.type);
        if (index < 0) return;
        var store = _consumptionInput[index];
        if (amount > 0) store.Increment((quark)(double)amount);
        else store.Decrement((quark)(-(double)amount));
        RecalculateDemand();
        OnInputValueChanged(amount);
    }

    public currency ConsumeCost(currency amount) => _costProvider.Provide(amount);

    /// <summary>True when the cost provider holds at least <paramref name="amount"/> of its type.</summary>
    public bool CanConsume(currency amount) =>
        amount.type is { } type ? _costProvider.GetAmount(type) >= amount : amount <= 0;

    /// <summary>
    /// Pays <see cref="IParams.operatingCost"/> × <paramref name="cycleCount"/> from the cost provider. Nothing is
    /// taken unless the provider holds the whole cost: a part payment would be lost, so the cost stays pending and
    /// the consumer idle until it can be paid in one go. A cost of 0 or less counts as paid.
    /// </summary>
    public bool HandleOperatingCost(long cycleCount)
    {
        var cost = _params.operatingCost * cycleCount;
        bool paid = true;
        if (cost > 0)
        {
            paid = CanConsume(cost);
            if (paid)
            {
                var given = ConsumeCost(cost);
                paid = given == cost;
                if (paid) OnInputValueChanged(given);
            }
        }
        _operatingCostPending = !paid;
        // An unpaid cost reports idle every time, not only on the change: working may have been set in between.
        if (_operatingCostProvided.Update(paid) || !paid) OnCostConsumptionChanged(paid);
        return paid;
    }

    /// <summary>True while the last operating cost asked for could not be paid and is still pending.</summary>
    public bool IsOperatingCostMissing() => _operatingCostPending;

    // ---- engine ----

    protected override void OnEngineUpdate(float deltaTime)
    {
        _isWorkingTimeout.Advance(deltaTime);
        SetIsWorking(!_isWorkingTimeout.isElapsed);
    }

    protected void SetIsWorking(bool working)
    {
        if (!_isWorking.Update(working)) return;
        if (working) OnWorking();
        else OnIdle();
    }

    protected virtual void OnCostConsumptionChanged(bool paid) => SetIsWorking(paid);

    protected virtual void OnIdle() => onIdle?.Invoke(this);

    protected virtual void OnWorking() => onWorking?.Invoke(this);

    protected virtual void OnInputValueChanged(currency amount)
    {
        onInputChanged?.Invoke(this, amount);
        RaiseStateChanged();
        _isWorkingTimeout.Restart();
    }

    /// <summary>Tells the persister that the saved state changed.</summary>
    protected virtual void RaiseStateChanged() => onStateChanged?.Invoke(this);

    // ---- persistence ----

    /// <summary>Writes each store's whole units and target; arrays of the wrong length are replaced.</summary>
    public virtual void Persist(IResourceConsumerState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var amounts = Kestrune.Common.Util.EnsureLength(state.InputAmounts, _consumptionInput.Length);
        var targets = Kestrune.Common.Util.EnsureLength(state.InputTargets, _consumptionInput.Length);
        for (int i = 0; i < _consumptionInput.Length; i++)
        {
            amounts[i] = _consumptionInput[i].currentValue;
            targets[i] = _consumptionInput[i].targetValue;
        }
        state.InputAmounts = amounts;
        state.InputTargets = targets;
    }

    /// <summary>
    /// Sets each store covered by both saved arrays; stores beyond a shorter array keep their values. The demand
    /// follows the restored stores.
    /// </summary>
    public virtual void Restore(IResourceConsumerState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var amounts = state.InputAmounts ?? [];
        var targets = state.InputTargets ?? [];
        int count = Math.Min(_consumptionInput.Length, Math.Min(amounts.Length, targets.Length));
        for (int i = 0; i < count; i++)
        {
            _consumptionInput[i].currentValue = amounts[i];
            _consumptionInput[i].targetValue = targets[i];
        }
        RecalculateDemand();
    }

    // ---- inside ----

    /// <summary>The index of the first ingredient of exactly <paramref name="type"/>; -1 when none.</summary>
    protected int IndexOfIngredient(CurrencyType? type)
    {
        if (type is null) return -1;
        for (int i = 0; i < _consumptionInput.Length; i++)
            if (ReferenceEquals(_params.GetIngredient(i).type, type)) return i;
        return -1;
    }
}
