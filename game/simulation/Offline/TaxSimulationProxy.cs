/*
 * Measures the change in a house's stored tax during an offline simulation and adds the unplayed
 * share at its end. Enabling hooks the simulator held by the neighbouring tile proxy, and Start
 * waits for the tile object before Initialize takes the tax producer. The simulator's start event
 * then zeroes the sum and begins counting; its end event stops counting and hands the scaled sum
 * to the tile proxy's ApplyOutput.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// Scales a house's stored tax with an offline simulation, as the tile proxy does a building's output: the tax
/// produced while the simulation records, × (multiplier − 1), within the storage room.
/// </summary>
[RequireComponent(typeof(TileSimulationProxy), typeof(TaxGenerator))]
public class TaxSimulationProxy : ComponentInvoker
{
    TaxGenerator? _taxGenerator;
    TileSimulationProxy? _simulationProxy;
    TileView? _tileView;
    currency _taxOutput;
    GameSimulator? _simulator;
    ResourceProducer? _producer;
    bool _counting;

    readonly Action _onStart;
    readonly Action _onEnd;
    /// <summary>
    /// Kept in a field because a lambda can be unsubscribed only through the same delegate
    /// instance.
    /// </summary>
    readonly ResourceProducer.ResourceDelegate _countTax;

    public TaxSimulationProxy()
    {
        _onStart = PrepareMeasurement;
        _onEnd = CompleteMeasurement;
        // Amounts are signed, so a withdrawal during the recording lowers the sum.
        _countTax = (_, amount) => _taxOutput += amount;
    }

    /// <summary>The tax produced since the measurement began.</summary>
    public currency taxOutput => _taxOutput;

    public ResourceProducer? producer => _producer;

    protected override void OnEnable()
    {
        _simulationProxy ??= GetComponent<TileSimulationProxy>();
        _taxGenerator ??= GetComponent<TaxGenerator>();
        _simulator = _simulationProxy?.simulator;
        if (!_simulator.IsAlive()) return;
        _simulator.events.OnSimulationStart.AddListener(_onStart);
        _simulator.events.OnSimulationEnd.AddListener(_onEnd);
    }

    protected override void OnDisable()
    {
        StopCounting();
        if (!_simulator.IsAlive()) return;
        _simulator.events.OnSimulationStart.RemoveListener(_onStart);
        _simulator.events.OnSimulationEnd.RemoveListener(_onEnd);
    }

    protected override void Start()
    {
        _tileView = GetComponent<TileView>();
        RunWhen(Initialize, () => _tileView.IsAlive() && _tileView.tileData?.tileObject is not null, 0f);
    }

    public void Initialize()
    {
        _producer = _taxGenerator?.producer;
        // A simulation that began before the producer was known is joined here, counting from this
        // moment.
        if (_simulator.IsAlive() && _simulator.isSimulationActive) PrepareMeasurement();
    }

    void PrepareMeasurement()
    {
        // Dropping an earlier subscription first keeps a repeated start from counting each change
        // twice.
        StopCounting();
        if (_producer is null)
        {
            Log.Warning("Producer not initialized!", this);
            return;
        }
        _taxOutput = new currency(0, _producer.primaryType);
        _producer.onOutputChanged += _countTax;
        _counting = true;
    }

    void StopCounting()
    {
        if (_counting && _producer is not null) _producer.onOutputChanged -= _countTax;
        _counting = false;
    }

    void CompleteMeasurement()
    {
        // Counting ends before the payout, which itself changes the output.
        StopCounting();
        if (_producer is null || _simulator?.latestResult is not { } result) return;
        float x = result.residueMultiplier;
        // With multiplier 3, x is 2: a sum of 50 asks for 100, and storage room of 80 cuts that to
        // 80.
        if (x > 0f) TileSimulationProxy.ApplyOutput(_producer, _taxOutput * x);
    }
}
