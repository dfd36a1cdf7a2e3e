using System.Collections;
using System.Globalization;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Plays an absence back: the economy runs at the configured speed for a few seconds of frame time while every
/// bank addition and spending is recorded, and the recording is scaled to the whole (capped) absence. The played
/// part is in the bank already; the result names the residue still to pay, which the game manager pays and the
/// tile proxies apply to the buildings' stocks.
/// </summary>
/// <remarks>
/// The bank hears a carrier's load only when it arrives, a whole load at once, and a few seconds of play see only a
/// few arrivals: one more or fewer, scaled up, would move the estimate by that load times the multiplier. So the
/// residue scales the flow rather than the arrivals: the recorded amount plus the change of the goods on their way
/// (<see cref="HeldGoods"/>) between the start and the end of the recording.
/// </remarks>
public partial class GameSimulator : Component
{
    [Serialized] GlobalConfig? _config = null;
    [Serialized] GameState? _gameState = null;
    [Serialized] CurrencyEvent? _onCurrencyAdded = null;
    [Serialized] CurrencyEvent? _onCurrencySpent = null;
    [Serialized] Events _events = new();
    /// <summary>Shown while the recording runs, so no tap adds or spends what would then be multiplied.</summary>
    [Serialized] SceneObject? _inputBlocker = null;

    Dictionary<CurrencyType, currency> _balance = [];
    IReadOnlyDictionary<CurrencyType, double> _heldAtStart = new Dictionary<CurrencyType, double>();
    SimulationResult? _latestResult;
    bool _simulationActive;
    Routine? _routine;
    readonly Callback<currency> _record;

    public GameSimulator() => _record = Record;

    public SimulationResult? latestResult => _latestResult;

    public bool isSimulationActive => _simulationActive;

    public Events events => _events;

    /// <summary>
    /// Counts the goods on their way per resource, at the start and at the end of a recording; by default those of
    /// the loaded scenes (<see cref="HeldGoods.InScenes"/>).
    /// </summary>
    public Func<IReadOnlyDictionary<CurrencyType, double>> countHeldGoods { get; set; } = HeldGoods.InScenes;

    /// <summary>Simulates the absence since the last save.</summary>
    public void Simulate() => Simulate(_gameState.IsAlive() ? _gameState.timeSpan : TimeSpan.Zero);

    /// <summary>Simulates <paramref name="span"/>, capped at the offline income time.</summary>
    public void Simulate(TimeSpan span)
    {
        if (Refused()) return;
        _routine = StartRoutine(Simulation(span, Config.maxSimulatedAbsenceTime));
    }

    /// <summary>A development aid: plays that many minutes, uncapped.</summary>
    public void FastForward(int minutes) => FastForward(TimeSpan.FromMinutes(minutes));

    public void FastForward(TimeSpan span)
    {
        if (Refused()) return;
        _routine = StartRoutine(Simulation(span, TimeSpan.MaxValue));
    }

    GlobalConfig Config => _config ?? throw new InvalidOperationException($"{name}: the simulator has no global config.");

    bool Refused()
    {
        if (!_simulationActive) return false;
        Log.Warning("Can't start simulation while another is running", this);
        return true;
    }

    IEnumerator Simulation(TimeSpan timeToSimulate, TimeSpan maxTime)
    {
        var config = Config;
        var span = timeToSimulate > maxTime ? maxTime : timeToSimulate;
        float speed = config.simulationSpeed;
        float a = (float)span.TotalSeconds / speed;
        float seconds = a < config.maxSimulationDuration ? a : config.maxSimulationDuration;
        float multiplier = a / seconds;
        var result = new SimulationResult(timeToSimulate, span, multiplier);

        if (timeToSimulate >= config.minSimulatedAbsenceTime)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Simulation of {0} started, will play for {1}s with scale {2}", span, seconds, speed), this);
            Engine.timeScale = speed;
            BeginRecording();
            _events.OnSimulationStart.Invoke();
            _simulationActive = true;

            // Frame time: the engine's scale does not shorten the wait.
            yield return new WaitForSeconds(seconds);

            Engine.timeScale = 1f;
            var heldChange = HeldChange(countHeldGoods());
            var recorded = EndRecording();
            result.OnSimulationFinished(recorded, heldChange);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Simulation of time {0} finished with multiplier {1}", span, multiplier), this);
            Log.Info("Simulation balance " + Join(recorded), this);
            Log.Info("Simulation goods on the way changed by " + Join(OnTheWay(recorded, heldChange)), this);
            _latestResult = result;
        }
        else
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Not doing simulation, absence time too short: {0}", timeToSimulate), this);
            _latestResult ??= result;
        }

        _routine = null;
        if (result.containsBalance) _events.OnSimulationResult.Invoke(result);
        _events.OnSimulationEnd.Invoke();
    }

    void BeginRecording()
    {
        _balance = [];
        _heldAtStart = countHeldGoods();
        _onCurrencyAdded?.RegisterListener(_record);
        _onCurrencySpent?.RegisterListener(_record);
        if (_inputBlocker.IsAlive()) _inputBlocker.SetActive(true);
    }

    /// <summary>Stops listening and returns the recorded amounts that are not zero, in recording order.</summary>
    List<currency> EndRecording()
    {
        _onCurrencyAdded?.UnregisterListener(_record);
        _onCurrencySpent?.UnregisterListener(_record);
        _simulationActive = false;
        if (_inputBlocker.IsAlive()) _inputBlocker.SetActive(false);
        var recorded = new List<currency>(_balance.Count);
        foreach (var amount in _balance.Values)
            if ((double)amount != 0) recorded.Add(amount);
        return recorded;
    }

    /// <summary>Per resource, the goods on their way now less those at the start of the recording.</summary>
    Dictionary<CurrencyType, double> HeldChange(IReadOnlyDictionary<CurrencyType, double> heldAtEnd)
    {
        var change = new Dictionary<CurrencyType, double>();
        foreach (var type in heldAtEnd.Keys.Union(_heldAtStart.Keys))
            change[type] = heldAtEnd.GetValueOrDefault(type) - _heldAtStart.GetValueOrDefault(type);
        return change;
    }

    /// <summary>The change of the goods on their way of each recorded resource, where it is not zero.</summary>
    static IEnumerable<currency> OnTheWay(List<currency> recorded, Dictionary<CurrencyType, double> heldChange) =>
        recorded.Select(b => new currency(heldChange.GetValueOrDefault(b.type!), b.type)).Where(c => (double)c != 0);

    // Additions arrive positive, spendings negated by the bank.
    void Record(currency amount)
    {
        if (amount.type is not { } type) return;
        _balance[type] = _balance.TryGetValue(type, out var sum) ? sum + amount : amount;
    }

    /// <summary>Each amount as "type: amount", joined by ", ".</summary>
    internal static string Join(IEnumerable<currency> amounts) =>
        string.Join(", ", amounts.Select(a => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", a.type?.name, (double)a)));

    protected override void OnDisable()
    {
        // Cut short: the economy goes back to its own pace and the partial recording is dropped.
        if (_routine is not null) StopRoutine(_routine);
        _routine = null;
        if (!_simulationActive) return;
        Engine.timeScale = 1f;
        EndRecording();
        _balance = [];
        Log.Warning($"{name}: the simulation was cut short; nothing of it is paid.", this);
    }
}
