using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// Scales a building's own stocks with an offline simulation: while the simulation records, it counts what went
/// into the tile object's input and out of its storage; at the end it applies the uncounted share of the absence,
/// count × (multiplier − 1), within the storage room. Nothing happens unless that share is above 0.
/// </summary>
[RequireComponent(typeof(AutoResolver), typeof(TileView))]
public class TileSimulationProxy : ComponentInvoker
{
    /// <summary>Keep counting after the simulation ends (a development aid).</summary>
    public bool continueMeasurementAfterSimulation;

    TileView? _tileView;
    readonly Dictionary<CurrencyType, currency> _inputBalance = [];
    readonly Dictionary<CurrencyType, currency> _outputBalance = [];
    ResourceConsumer? _consumer;
    ResourceProducer? _producer;
    bool _measurementActive;
    bool _hooked;
    GameSimulator? _hookedSimulator;

    readonly Action _onStart;
    readonly Action _onEnd;
    readonly ResourceConsumer.ResourceDelegate _countInput;
    readonly ResourceProducer.ResourceDelegate _countOutput;

    public TileSimulationProxy()
    {
        _onStart = StartMeasurement;
        _onEnd = CompleteMeasurement;
        _countInput = (_, amount) => Count(_inputBalance, amount);
        _countOutput = (_, amount) => Count(_outputBalance, amount);
    }

    [Resolve] public GameSimulator? simulator { get; set; }

    public bool isMeasuring => _measurementActive;

    public ResourceConsumer? consumer => _consumer;

    public ResourceProducer? producer => _producer;

    /// <summary>What the measurement counted into the input and out of the storage, per resource.</summary>
    public IReadOnlyDictionary<CurrencyType, currency> inputBalance => _inputBalance;

    public IReadOnlyDictionary<CurrencyType, currency> outputBalance => _outputBalance;

    protected override void OnEnable()
    {
        if (!simulator.IsAlive() || _hooked) return;
        _hookedSimulator = simulator;
        simulator.events.OnSimulationStart.AddListener(_onStart);
        simulator.events.OnSimulationEnd.AddListener(_onEnd);
        _hooked = true;
    }

    protected override void OnDisable()
    {
        if (!_hooked) return;
        _hookedSimulator!.events.OnSimulationStart.RemoveListener(_onStart);
        _hookedSimulator.events.OnSimulationEnd.RemoveListener(_onEnd);
        _hooked = false;
        StopCounting();
    }

    protected override void Start()
    {
        _tileView = GetComponent<TileView>();
        RunWhen(Initialize, () => _tileView.IsAlive() && _tileView.tileData?.tileObject is not null, 0f);
    }

    /// <summary>Takes the tile object; joins a simulation already recording.</summary>
    public void Initialize()
    {
        var tileObject = _tileView?.tileData?.tileObject;
        _consumer = tileObject as ResourceConsumer;
        _producer = tileObject as ResourceProducer;
        if (simulator.IsAlive() && simulator.isSimulationActive && !_measurementActive) StartMeasurement();
    }

    void StartMeasurement()
    {
        StopCounting();
        _inputBalance.Clear();
        _outputBalance.Clear();
        // A producer fed straight from the bank takes no input by carrier: its input is not counted.
        if (_consumer is not null && (_producer is null || _producer.isUsingInputTransport))
            ((ResourceConsumer)_consumer).onInputChanged += _countInput;
        if (_producer is not null) _producer.onOutputChanged += _countOutput;
        _measurementActive = true;
    }

    void StopCounting()
    {
        if (_consumer is not null) ((ResourceConsumer)_consumer).onInputChanged -= _countInput;
        if (_producer is not null) _producer.onOutputChanged -= _countOutput;
        _measurementActive = false;
    }

    void CompleteMeasurement()
    {
        if (!continueMeasurementAfterSimulation) StopCounting();
        if (simulator?.latestResult is not { } result) return;
        float x = result.residueMultiplier;
        if (!(x > 0f)) return;
        if (_consumer is not null)
        {
            foreach (var v in _inputBalance.Values)
            {
                var sink = v * x;
                if ((double)sink == 0) continue;
                _consumer.Sink(sink);
                Log.Info("After simulation sink of " + sink.ToNameString(), this);
            }
        }
        if (_producer is null) return;
        foreach (var v in _outputBalance.Values)
        {
            var change = ApplyOutput(_producer, v * x);
            if (change > 0) Log.Info("After simulation production of " + change.ToNameString(), this);
            else if (change < 0) Log.Info("After simulation output decrease of " + (-change).ToNameString(), this);
        }
    }

    /// <summary>
    /// A positive residue produces up to the storage's remaining room, a negative one takes that much out of the
    /// storage; returns what was asked for, clipped to the room when positive.
    /// </summary>
    internal static currency ApplyOutput(ResourceProducer producer, currency residue)
    {
        if (residue > 0)
        {
            double room = Math.Max(0d, producer.parameters.storageCapacity - (double)producer.storedAmount);
            var produced = new currency(Math.Min(room, (double)residue), producer.primaryType);
            if (produced > 0) producer.DoProduction((double)produced);
            return produced;
        }
        if (residue < 0) producer.Provide(-residue);
        return residue;
    }

    /// <summary>-1 when more than 1 went in, else 1 when more than 1 came out, else 0.</summary>
    public int GetOverallBalance()
    {
        if (Sum(_inputBalance) > 1) return -1;
        return Sum(_outputBalance) > 1 ? 1 : 0;
    }

    static double Sum(Dictionary<CurrencyType, currency> balance)
    {
        double sum = 0;
        foreach (var amount in balance.Values) sum += amount;
        return sum;
    }

    static void Count(Dictionary<CurrencyType, currency> balance, currency amount)
    {
        if (amount.type is not { } type) return;
        balance[type] = balance.TryGetValue(type, out var sum) ? sum + amount : amount;
    }
}
