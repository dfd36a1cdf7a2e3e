using Kestrune.Common.Events;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// Measures how much of each currency the economy gains or loses per second: the added and spent amounts of each
/// update interval go into one bucket, and each update folds that bucket's rate into a smoothed average. The
/// average moves by whole units only, so a change smaller than (sample count + 1) / 2 units a second never shows.
/// </summary>
/// <remarks>
/// A runner component on the same object repeats the update, so the scene decides whose time it follows. Buckets
/// and averages live in memory only and start empty each run.
/// </remarks>
public partial class BalanceMonitor : ComponentInvoker
{
    public const int DefaultSampleCount = 10;
    public const float DefaultUpdateInterval = 1.0f;

    [Serialized] CurrencyEvent? _onCurrencyAdded = null;

    /// <summary>Spent amounts, which the bank raises negated.</summary>
    [Serialized] CurrencyEvent? _onCurrencySpent = null;

    [Serialized] int _sampleCount = DefaultSampleCount;

    [Serialized, Positive] float _updateInterval = DefaultUpdateInterval;

    // Keyed by the type asset itself: the bank never raises an untyped amount, and one without a type is skipped.
    readonly Dictionary<CurrencyType, double[]> _balanceMap = [];
    readonly Dictionary<CurrencyType, currency> _averageBalance = [];
    int _sampleIndex;
    int _validSampleCount;

    readonly Callback<currency> _onAdded;
    readonly Callback<currency> _onSpent;
    readonly Action _monitorUpdate;
    CurrencyEvent? _registeredAdded;
    CurrencyEvent? _registeredSpent;

    public BalanceMonitor()
    {
        _onAdded = OnCurrencyAdded;
        _onSpent = OnCurrencySpent;
        _monitorUpdate = MonitorUpdate;
    }

    public int sampleCount => _sampleCount;

    /// <summary>The smoothed rate per second of the type; a zero amount of it before its first average.</summary>
    public currency GetBalance(CurrencyType type) =>
        _averageBalance.TryGetValue(type, out var average) ? average : new currency(0, type);

    /// <summary>The plain average rate over the filled buckets; zero before the first update.</summary>
    public currency CalculateAverage(CurrencyType type)
    {
        if (_validSampleCount == 0 || !_balanceMap.TryGetValue(type, out var buckets)) return new currency(0, type);
        double sum = 0;
        for (int i = 0; i < _validSampleCount; i++) sum += buckets[i];
        return new currency(sum / (_updateInterval * _validSampleCount), type);
    }

    protected override void OnEnable()
    {
        if (_onCurrencyAdded.IsAlive())
        {
            _onCurrencyAdded.RegisterListener(_onAdded);
            _registeredAdded = _onCurrencyAdded;
        }
        if (_onCurrencySpent.IsAlive())
        {
            _onCurrencySpent.RegisterListener(_onSpent);
            _registeredSpent = _onCurrencySpent;
        }
        if (GetComponent<IRunner>() is { } runner) runner.Run(_monitorUpdate, _updateInterval);
        else Log.Error("No runner immplementation found for balance monitoring", this);
    }

    // The runner keeps going: enabling again restarts it, which replaces the earlier repetition.
    protected override void OnDisable()
    {
        _registeredAdded?.UnregisterListener(_onAdded);
        _registeredSpent?.UnregisterListener(_onSpent);
        _registeredAdded = _registeredSpent = null;
    }

    void OnCurrencyAdded(currency amount) => Record(amount);

    void OnCurrencySpent(currency amount) => Record(amount);

    void Record(currency amount)
    {
        if (amount.type is not { } type) return;
        if (!_balanceMap.TryGetValue(type, out var buckets))
        {
            buckets = new double[Math.Max(_sampleCount, 1)];
            _balanceMap.Add(type, buckets);
        }
        buckets[_sampleIndex] += amount;
    }

    /// <summary>Folds the current bucket's rate into each type's average, then moves to the next bucket.</summary>
    void MonitorUpdate()
    {
        int count = Math.Max(_sampleCount, 1);
        _validSampleCount = Math.Min(_validSampleCount + 1, count);
        float alpha = 2f / (count + 1);
        foreach (var (type, buckets) in _balanceMap)
        {
            var sample = new currency(buckets[_sampleIndex] / _updateInterval, type);
            // Each step is an amount operation, cut toward zero on its own.
            _averageBalance[type] = _averageBalance.TryGetValue(type, out var previous)
                ? previous + (sample - previous) * alpha
                : sample;
        }
        _sampleIndex = (_sampleIndex + 1) % count;
        foreach (var buckets in _balanceMap.Values) buckets[_sampleIndex] = 0;
    }
}
