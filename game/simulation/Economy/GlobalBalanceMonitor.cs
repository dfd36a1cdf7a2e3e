using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// The city's balance and supply per resource, per minute, summed over the last report of every provider (production
/// buildings, construction sites, tax generators). Each report is kept as the very sequence handed over. An array is
/// taken as fixed (its owner hands a new one to change it), so its amounts join running totals once; any other
/// sequence may be computed when read (a construction site's demand), so it is read anew on every recompute. Amounts
/// are whole numbers, so the running totals stay exact.
/// </summary>
/// <remarks>
/// Deficit markers are settled once a frame, per resource whose balance changed, and only while that balance is or
/// was below 0: with 1,000 buildings reporting, a marker pass per report would cost more than the frame.
/// </remarks>
[ExecutionOrder(InitializationManager.InitOrderJustBeforeDefault)]
public class GlobalBalanceMonitor : Component
{
    /// <summary>Raised per resource after each recompute, with no building.</summary>
    [Serialized] ResourceEvent? _globalResourceBalanceChangedEvent = null;

    [Serialized] ResourceRegistry? _resourceRegistry = null;

    readonly Dictionary<int, IEnumerable<currency>> _economyReports = [];
    // Running totals of the fixed reports; a type whose last entry left keeps its slot with no entries.
    readonly Dictionary<CurrencyType, Totals> _fixedTotals = new(ReferenceEqualityComparer.Instance);
    // The reports read anew on every recompute, by provider id.
    readonly Dictionary<int, IEnumerable<currency>> _lazyReports = [];
    // The types each read-anew report named when it was handed over: by the time it is replaced it names the
    // provider's new state (a site whose stage moved on no longer names the old stage's resource), so the types it
    // leaves are taken from here.
    readonly Dictionary<int, List<CurrencyType>> _lazyTypes = [];
    readonly Dictionary<CurrencyType, currency> _globalBalanceState = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<CurrencyType, currency> _supplyRate = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<CurrencyType, int> _preferredOrder = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<CurrencyType> _warnedUnlisted = new(ReferenceEqualityComparer.Instance);
    readonly List<currency> _balanceState = [];
    readonly List<CurrencyType> _zeroTypes = [];
    readonly Stack<List<CurrencyType>> _scratch = new();
    readonly List<ResourceBalanceMonitor> _deficitWatchers = [];
    readonly HashSet<CurrencyType> _deficitDirty = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<CurrencyType> _negativeAtLastPass = new(ReferenceEqualityComparer.Instance);
    readonly List<CurrencyType> _passTypes = [];
    // The joined reports made per provider: the one in use and the one it replaced.
    readonly Dictionary<int, JoinedReports> _joined = [];
    currency _highestDeficit;

    sealed class JoinedReports
    {
        public currency[]? current;
        public currency[]? spare;
    }

    sealed class Totals
    {
        public double balance;
        public double supply;
        public int entries;
    }

    /// <summary>Raised once per changed resource after a report, with its new global balance.</summary>
    public event Callback<currency>? onResourceBalanceChanged;

    /// <summary>Raised after every report: true when no resource's balance is below 0.</summary>
    public event Callback<bool>? onEconomyBalanced;

    public ResourceRegistry? resourceRegistry
    {
        get => _resourceRegistry;
        set
        {
            _resourceRegistry = value;
            BuildPreferredOrder();
        }
    }

    /// <summary>The lowest global balance; a zero without type when there is none.</summary>
    public currency highestDeficit => _highestDeficit;

    /// <summary>The global balances in registry order; types the registry lacks come last.</summary>
    public IReadOnlyList<currency> balanceState => _balanceState;

    protected override void Awake() => BuildPreferredOrder();

    void BuildPreferredOrder()
    {
        _preferredOrder.Clear();
        var configs = _resourceRegistry?.resourceConfigs;
        if (configs is null) return;
        for (int i = 0; i < configs.Length; i++)
            if (configs[i] is { } config) _preferredOrder.TryAdd(config, i);
    }

    /// <summary>Takes the provider's demand rates followed by its supply rate (when not 0) as its report.</summary>
    public void OnBalanceChanged(IBalanceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        var demand = provider.GetDemandRate() ?? [];
        var supply = provider.GetSupplyRate();
        IEnumerable<currency> report;
        if (supply == 0) report = demand;
        else if (demand is currency[] fixedDemand) report = Joined(provider.id, fixedDemand, supply);
        else report = new DemandThenSupply(demand, supply);
        ReceiveReport(provider.id, report);
    }

    /// <summary>
    /// The demand followed by the supply, as one fixed report: the provider's last one when it reads the same (a new
    /// array would only leave the totals and join them again, unchanged), else the one before it, written anew
    /// (nothing holds it once it was replaced), else a new array.
    /// </summary>
    currency[] Joined(int providerId, currency[] demand, currency supply)
    {
        _economyReports.TryGetValue(providerId, out var last);
        if (last is currency[] kept && ReadsAs(kept, demand, supply)) return kept;
        if (!_joined.TryGetValue(providerId, out var pair)) _joined[providerId] = pair = new JoinedReports();
        var joined = pair.spare is { } spare && spare.Length == demand.Length + 1 ? spare : new currency[demand.Length + 1];
        demand.CopyTo(joined, 0);
        joined[^1] = supply;
        // Only an array made here is written again; a report the provider handed over is its own.
        pair.spare = ReferenceEquals(pair.current, last) ? pair.current : null;
        pair.current = joined;
        return joined;
    }

    static bool ReadsAs(currency[] report, currency[] demand, currency supply)
    {
        if (report.Length != demand.Length + 1 || !IsSame(report[^1], supply)) return false;
        for (int i = 0; i < demand.Length; i++)
            if (!IsSame(report[i], demand[i])) return false;
        return true;
    }

    // The amount and the very type: currency's own equality looks at the amount only.
    static bool IsSame(currency a, currency b) => (double)a == (double)b && ReferenceEquals(a.type, b.type);

    /// <summary>Replaces the provider's last report, recomputes the totals and announces every type either report names.</summary>
    public void ReceiveReport(int tileID, IEnumerable<currency> economyReport)
    {
        ArgumentNullException.ThrowIfNull(economyReport);
        var changed = _scratch.Count > 0 ? _scratch.Pop() : [];
        changed.Clear();
        try
        {
            if (_economyReports.Remove(tileID, out var previous))
            {
                if (_lazyReports.Remove(tileID) && _lazyTypes.TryGetValue(tileID, out var named))
                    foreach (var type in named) AddDistinct(changed, type);
                else if (previous is currency[]) AddFixed(previous, -1);
                CollectTypes(previous, changed);
            }
            _economyReports[tileID] = economyReport;
            if (economyReport is currency[])
            {
                CollectTypes(economyReport, changed);
                AddFixed(economyReport, +1);
                _lazyTypes.Remove(tileID);
            }
            else
            {
                _lazyReports[tileID] = economyReport;
                if (!_lazyTypes.TryGetValue(tileID, out var named)) _lazyTypes[tileID] = named = [];
                named.Clear();
                CollectTypes(economyReport, named);
                foreach (var type in named) AddDistinct(changed, type);
            }

            SendGlobalBalanceState();
            foreach (var type in changed)
            {
                _deficitDirty.Add(type);
                onResourceBalanceChanged?.Invoke(GetBalance(type));
            }
        }
        finally
        {
            changed.Clear();
            _scratch.Push(changed);
        }
    }

    /// <summary>The global balance of the type; 0 of the type when it has none.</summary>
    public currency GetBalance(CurrencyType? type) =>
        type is not null && _globalBalanceState.TryGetValue(type, out var balance) ? balance : new currency(0, type);

    /// <summary>The global supply of the type; 0 of the type when it has none.</summary>
    public currency GetSupply(CurrencyType? type) =>
        type is not null && _supplyRate.TryGetValue(type, out var supply) ? supply : new currency(0, type);

    /// <summary>The first entry of the provider's last report in the type, when not 0; otherwise 0 of the type.</summary>
    public currency GetSupply(CurrencyType? type, int providerId)
    {
        if (type is not null && _economyReports.TryGetValue(providerId, out var report))
        {
            if (report is currency[] array)
            {
                foreach (var entry in array)
                    if (ReferenceEquals(entry.type, type)) return entry != 0 ? entry : new currency(0, type);
            }
            else
            {
                foreach (var entry in report)
                    if (ReferenceEquals(entry.type, type)) return entry != 0 ? entry : new currency(0, type);
            }
        }
        return new currency(0, type);
    }

    // ---- deficit markers ----

    /// <summary>Has the marker hear, once a frame, each resource whose balance is or was below 0 and changed.</summary>
    public void AddDeficitWatcher(ResourceBalanceMonitor watcher)
    {
        ArgumentNullException.ThrowIfNull(watcher);
        if (!_deficitWatchers.Contains(watcher)) _deficitWatchers.Add(watcher);
    }

    public void RemoveDeficitWatcher(ResourceBalanceMonitor watcher) => _deficitWatchers.Remove(watcher);

    protected override void LateUpdate() => SettleDeficits();

    /// <summary>Hands each changed resource to the markers when its balance is below 0 now or was at the last pass.</summary>
    public void SettleDeficits()
    {
        if (_deficitDirty.Count == 0) return;
        _passTypes.Clear();
        foreach (var type in _deficitDirty) _passTypes.Add(type);
        _deficitDirty.Clear();
        foreach (var type in _passTypes)
        {
            var balance = GetBalance(type);
            bool negative = balance < 0;
            bool wasNegative = negative ? !_negativeAtLastPass.Add(type) : _negativeAtLastPass.Remove(type);
            // Balanced before and after: every marker's deficit of this type is 0 and stays so.
            if (!negative && !wasNegative) continue;
            for (int i = _deficitWatchers.Count - 1; i >= 0; i--)
            {
                var watcher = _deficitWatchers[i];
                if (!watcher.IsAlive())
                {
                    _deficitWatchers.RemoveAt(i);
                    continue;
                }
                watcher.OnResourceBalanceChanged(balance);
            }
        }
    }

    // ---- totals ----

    void AddFixed(IEnumerable<currency> report, int sign)
    {
        foreach (var entry in (currency[])report)
        {
            if (entry.type is not { } type) continue;
            if (!_fixedTotals.TryGetValue(type, out var totals)) _fixedTotals[type] = totals = new Totals();
            totals.balance += sign * (double)entry;
            if (entry > 0) totals.supply += sign * (double)entry;
            totals.entries += sign;
        }
    }

    static void CollectTypes(IEnumerable<currency> report, List<CurrencyType> types)
    {
        if (report is currency[] array)
        {
            foreach (var entry in array) AddDistinct(types, entry.type);
            return;
        }
        foreach (var entry in report) AddDistinct(types, entry.type);
    }

    static void AddDistinct(List<CurrencyType> types, CurrencyType? type)
    {
        if (type is not null && !types.Contains(type)) types.Add(type);
    }

    /// <summary>Sums every report and the zero entries into the balances and supplies, then tells the listeners.</summary>
    void SendGlobalBalanceState()
    {
        _globalBalanceState.Clear();
        _supplyRate.Clear();
        foreach (var (type, totals) in _fixedTotals)
        {
            if (totals.entries <= 0) continue;
            _globalBalanceState[type] = new currency(totals.balance, type);
            _supplyRate[type] = new currency(totals.supply, type);
        }
        foreach (var report in _lazyReports.Values)
            foreach (var entry in report)
            {
                if (entry.type is not { } type) continue;
                _globalBalanceState[type] = GetBalance(type) + entry.OfType(type);
                if (entry > 0) _supplyRate[type] = GetSupply(type) + entry.OfType(type);
                else if (!_supplyRate.ContainsKey(type)) _supplyRate[type] = new currency(0, type);
            }
        CollectZeroTypes();
        foreach (var type in _zeroTypes)
        {
            _globalBalanceState.TryAdd(type, new currency(0, type));
            _supplyRate.TryAdd(type, new currency(0, type));
        }

        SortBalances();
        if (_globalResourceBalanceChangedEvent.IsAlive())
            foreach (var balance in _balanceState) _globalResourceBalanceChangedEvent.Invoke(null!, balance);

        _highestDeficit = default;
        bool first = true;
        foreach (var balance in _balanceState)
        {
            if (first || balance < _highestDeficit) _highestDeficit = balance;
            first = false;
        }
        onEconomyBalanced?.Invoke(_highestDeficit >= 0);
    }

    /// <summary>The registry's resources in order while each, or the one before it, is discovered.</summary>
    void CollectZeroTypes()
    {
        _zeroTypes.Clear();
        var configs = _resourceRegistry?.resourceConfigs;
        if (configs is null) return;
        bool previousDiscovered = false;
        foreach (var config in configs)
        {
            if (config is null) continue;
            bool discovered = config.IsDiscovered();
            // The first resource has none before it: it enters only when discovered itself.
            if (!discovered && !previousDiscovered) break;
            _zeroTypes.Add(config);
            previousDiscovered = discovered;
        }
    }

    // Insertion sort on the registry index: a handful of types, sorted in place without allocating; a type the
    // registry lacks sorts after its types, in the order it was met.
    void SortBalances()
    {
        _balanceState.Clear();
        foreach (var balance in _globalBalanceState.Values) _balanceState.Add(balance);
        for (int i = 1; i < _balanceState.Count; i++)
        {
            var item = _balanceState[i];
            int order = OrderOf(item.type);
            int j = i - 1;
            while (j >= 0 && OrderOf(_balanceState[j].type) > order)
            {
                _balanceState[j + 1] = _balanceState[j];
                j--;
            }
            _balanceState[j + 1] = item;
        }
    }

    int OrderOf(CurrencyType? type)
    {
        if (type is not null && _preferredOrder.TryGetValue(type, out int index)) return index;
        if (type is not null && _warnedUnlisted.Add(type))
            Log.Warning($"{name}: {type.name} is not in resource registry {_resourceRegistry?.name ?? "(none)"}; it is listed after the registry's resources", this);
        return int.MaxValue;
    }

    /// <summary>A provider's demand, read when enumerated, followed by the supply taken when it reported.</summary>
    sealed class DemandThenSupply(IEnumerable<currency> demand, currency supply) : IEnumerable<currency>
    {
        public IEnumerator<currency> GetEnumerator()
        {
            foreach (var entry in demand) yield return entry;
            yield return supply;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
