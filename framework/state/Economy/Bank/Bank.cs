using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Platform.Assets;
using Platform.Core;
using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// The player's balances: one deposit per currency type of <c>_initialDeposit</c>, keyed by the type's asset name
/// and kept in that order. Adds anything (no sign check, no bound), spends only amounts above zero that the deposit
/// covers, and announces each change on its channels: added or spent (or not spent), then amount changed, then the
/// deposit's own change event.
/// </summary>
/// <remarks>
/// The persister hears of changes only through the amount-changed channel, so a bank without one never saves
/// (the content check refuses such a bank). Every enable starts again from the new-game balances.
/// </remarks>
public partial class Bank : DataAsset, IPersistable<BankState>
{
    /// <summary>The currency types the bank keeps, each with its new-game balance. Each needs a type, each type name once.</summary>
    [Serialized] currency[] _initialDeposit = [];

    [Serialized] CurrencyEvent? _onCurrencyAmountChanged = null;
    [Serialized] CurrencyEvent? _onCurrencyAdded = null;
    [Serialized] CurrencyEvent? _onCurrencySpent = null;
    [Serialized] CurrencyEvent? _onCurrencyNotSpent = null;

    // A list for the order and an index for the lookups; a dictionary alone would not keep the order.
    readonly List<DepositItem> _deposits = [];
    readonly List<string> _keys = [];
    readonly Dictionary<string, DepositItem> _deposit = new(StringComparer.Ordinal);

    // Made once, so registering, persisting and raising allocate nothing.
    readonly Callback<currency> _raiseStateChanged;
    readonly Func<string, double> _balanceOfKey;
    readonly Func<string, bool> _isOwnKey;
    // Longer keys of older saves that a deposit restored from: its own key replaces them in the next save.
    readonly HashSet<string> _replacedKeys = new(StringComparer.Ordinal);
    CurrencyEvent? _registeredAmountChanged;

    public Bank()
    {
        _raiseStateChanged = _ => onStateChanged?.Invoke(this);
        _balanceOfKey = key => _deposit[key].value;
        _isOwnKey = key => _deposit.ContainsKey(key) || _replacedKeys.Contains(key);
    }

    public event IPersistable<BankState>.OnChangedCallback? onStateChanged;

    public int depositSize => _initialDeposit?.Length ?? 0;

    protected override void OnEnable()
    {
        Unhook();
        _deposits.Clear();
        _keys.Clear();
        _deposit.Clear();
        _replacedKeys.Clear();
        foreach (var entry in _initialDeposit ?? [])
        {
            if (entry.type is not { } type)
            {
                Log.Error($"Bank {name}: an initial deposit of {(double)entry} has no currency type; left out.", this);
                continue;
            }
            if (_deposit.ContainsKey(type.name))
            {
                Log.Error($"Bank {name}: a second initial deposit of \"{type.name}\"; kept the first.", this);
                continue;
            }
            var item = new DepositItem(entry, new CurrencyEvent { name = type.name + " changed" });
            _deposits.Add(item);
            _keys.Add(type.name);
            _deposit.Add(type.name, item);
        }
        if (_onCurrencyAmountChanged.IsAlive())
        {
            _onCurrencyAmountChanged.RegisterListener(_raiseStateChanged);
            _registeredAmountChanged = _onCurrencyAmountChanged;
        }
    }

    protected override void OnDisable() => Unhook();

    void Unhook()
    {
        _registeredAmountChanged?.UnregisterListener(_raiseStateChanged);
        _registeredAmountChanged = null;
    }

    // ---- queries ----

    /// <summary>Every balance, in deposit order.</summary>
    public currency[] Get()
    {
        var balances = new currency[_deposits.Count];
        for (int i = 0; i < balances.Length; i++) balances[i] = _deposits[i].value;
        return balances;
    }

    /// <exception cref="KeyNotFoundException">The bank keeps no deposit of that type.</exception>
    public currency Get(CurrencyType type) => Deposit(type).value;

    /// <summary>True when the amount is above 0 and its deposit covers it.</summary>
    /// <exception cref="KeyNotFoundException">The bank keeps no deposit of the amount's type.</exception>
    public bool CanSpend(currency amount) => Covers(Deposit(amount.type), amount);

    /// <summary>
    /// True when every amount is above 0 and each deposit covers the running total of the amounts of its type, so
    /// a listed cost is either paid whole or not at all. At the first amount refused, currency-not-spent is raised
    /// with that amount and the rest are not looked at.
    /// </summary>
    public bool CanSpend(IEnumerable<currency> amounts)
    {
        ArgumentNullException.ThrowIfNull(amounts);
        var list = amounts as IReadOnlyList<currency> ?? [.. amounts];
        for (int i = 0; i < list.Count; i++)
        {
            var amount = list[i];
            var item = Deposit(amount.type);
            // The earlier amounts of the same deposit are due too.
            double due = amount;
            for (int j = 0; j < i; j++)
                if (ReferenceEquals(Deposit(list[j].type), item)) due += (double)list[j];
            if (amount > 0 && due <= (double)item.value) continue;
            Raise(_onCurrencyNotSpent, amount);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The quiet form of <see cref="CanSpend(IEnumerable{currency})"/>: true when every amount is above 0 and each
    /// deposit covers the sum of the amounts of its type, with nothing announced. For availability checks that run on
    /// every bank change, where a shortage is no failed purchase; a purchase itself keeps the announcing form.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The bank keeps no deposit of one of the amounts' types.</exception>
    public bool CanCover(ReadOnlySpan<currency> amounts)
    {
        for (int i = 0; i < amounts.Length; i++)
        {
            var amount = amounts[i];
            if (!(amount > 0)) return false;
            var item = Deposit(amount.type);
            // Only the first amount of a type sums them all; a later one of the same type was counted already.
            bool counted = false;
            for (int j = 0; j < i && !counted; j++) counted = ReferenceEquals(Deposit(amounts[j].type), item);
            if (!counted && SumOfType(amounts, item, i) > (double)item.value) return false;
        }
        return true;
    }

    // The amounts of the deposit's type from index `from` on.
    double SumOfType(ReadOnlySpan<currency> amounts, DepositItem item, int from)
    {
        double sum = 0;
        for (int k = from; k < amounts.Length; k++)
            if (ReferenceEquals(Deposit(amounts[k].type), item)) sum += (double)amounts[k];
        return sum;
    }

    // ---- adding ----

    /// <summary>
    /// Adds the amount (a negative one lowers the balance, even below 0). An amount that is not finite, or would
    /// make the balance so, is refused with an error: one NaN would stick to the balance for good.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The bank keeps no deposit of the amount's type.</exception>
    public void Add(currency amount)
    {
        var item = Deposit(amount.type);
        var balance = item.value + amount;
        if (!double.IsFinite(balance))
        {
            Log.Error($"Bank {name}: refused to add {(double)amount} to {amount.type!.name} ({(double)item.value}): the balance must stay a finite number.", this);
            return;
        }
        double before = item.value;
        item.value = balance;
        Raise(_onCurrencyAdded, amount);
        OnAmountChanged(item, before);
    }

    public void Add(IEnumerable<currency> amounts)
    {
        ArgumentNullException.ThrowIfNull(amounts);
        if (amounts is IReadOnlyList<currency> list)
        {
            for (int i = 0; i < list.Count; i++) Add(list[i]);
            return;
        }
        foreach (var amount in amounts) Add(amount);
    }

    /// <summary>Adds the rewardable's rewards, in order.</summary>
    public void Add(IRewardable rewardable)
    {
        ArgumentNullException.ThrowIfNull(rewardable);
        if (rewardable.rewards is { } rewards) Add(rewards);
    }

    // ---- spending ----

    /// <summary>
    /// Spends the amount when it is above 0 and covered; currency-spent then carries the negated amount. Otherwise
    /// raises currency-not-spent with it and returns false: a refusal is no error.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The bank keeps no deposit of the amount's type.</exception>
    public bool Spend(currency amount)
    {
        var item = Deposit(amount.type);
        if (!Covers(item, amount))
        {
            Raise(_onCurrencyNotSpent, amount);
            return false;
        }
        double before = item.value;
        DecreaseCounter(item, amount);
        Raise(_onCurrencySpent, -amount);
        OnAmountChanged(item, before);
        return true;
    }

    /// <summary>Spends all of the amounts, or none of them (false; the first refused one announced as not spent).</summary>
    public bool Spend(IEnumerable<currency> amounts)
    {
        ArgumentNullException.ThrowIfNull(amounts);
        var list = amounts as IReadOnlyList<currency> ?? [.. amounts];
        if (!CanSpend(list)) return false;
        for (int i = 0; i < list.Count; i++) Spend(list[i]);
        return true;
    }

    /// <summary>
    /// Spends the amounts and calls <paramref name="onSuccess"/>; when refused, raises currency-not-spent once more
    /// for every amount, in order (so screens can show all of the cost), then calls <paramref name="onFail"/>.
    /// </summary>
    public void SpendAndCall(IEnumerable<currency> amounts, Action? onSuccess, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(amounts);
        var list = amounts as IReadOnlyList<currency> ?? [.. amounts];
        if (Spend(list))
        {
            onSuccess?.Invoke();
            return;
        }
        for (int i = 0; i < list.Count; i++) Raise(_onCurrencyNotSpent, list[i]);
        onFail?.Invoke();
    }

    /// <summary>Spends the amount and calls <paramref name="onSuccess"/> with it; when refused, raises currency-not-spent once more and calls <paramref name="onFail"/>.</summary>
    public void SpendAndCall(currency amount, Action<currency>? onSuccess, Action? onFail)
    {
        if (Spend(amount))
        {
            onSuccess?.Invoke(amount);
            return;
        }
        Raise(_onCurrencyNotSpent, amount);
        onFail?.Invoke();
    }

    /// <summary>Spends the amount and invokes <paramref name="onSuccess"/>; when refused, raises currency-not-spent once more.</summary>
    public void SpendAndCall(currency amount, SceneEvent? onSuccess)
    {
        if (Spend(amount))
        {
            onSuccess?.Invoke();
            return;
        }
        Raise(_onCurrencyNotSpent, amount);
    }

    // ---- listening ----

    /// <summary>Hears every change of every balance (the amount-changed channel).</summary>
    public void RegisterForChanges(Callback<currency> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_onCurrencyAmountChanged.IsAlive())
        {
            Log.Error($"Bank {name} has no amount-changed channel; a listener for every change hears nothing.", this);
            return;
        }
        _onCurrencyAmountChanged.RegisterListener(callback);
    }

    /// <summary>Hears the changes of the listed types' deposits.</summary>
    /// <exception cref="KeyNotFoundException">The bank keeps no deposit of one of the types.</exception>
    public void RegisterForChanges(Callback<currency> callback, IEnumerable<CurrencyType> types)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types) Deposit(type).changeEvent.RegisterListener(callback);
    }

    /// <summary>Hears the changes of the deposits of the amounts' types.</summary>
    /// <exception cref="KeyNotFoundException">The bank keeps no deposit of one of the types.</exception>
    public void RegisterForChanges(Callback<currency> callback, currency[] amounts)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(amounts);
        foreach (var amount in amounts) Deposit(amount.type).changeEvent.RegisterListener(callback);
    }

    /// <summary>
    /// Calls back only when a change of a deposit turns whether the bank covers the sum of the amounts of its type, as
    /// <see cref="CanCover"/> tells it: the balance crossing that sum, either way. A restore turns none until
    /// <see cref="NotifyDepositsChanged"/> calls every watch. An amount of 0 or below is never covered and never
    /// calls back. The callback learns the deposit's balance; it is told after the deposit's change event.
    /// </summary>
    /// <remarks>
    /// For listeners that only ask whether a price is payable: a thousand of them cost nothing while the balance
    /// moves without crossing their prices, where every-change listeners would all be called on each change.
    /// </remarks>
    /// <exception cref="KeyNotFoundException">The bank keeps no deposit of one of the amounts' types.</exception>
    public void WatchCoverage(Callback<currency> callback, ReadOnlySpan<currency> amounts)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Every type is checked first, so a refused list watches nothing.
        foreach (var amount in amounts) Deposit(amount.type);
        // One watch per type, on the sum: two prices of 60 coins turn together at 120, not each at 60.
        for (int i = 0; i < amounts.Length; i++)
        {
            var item = Deposit(amounts[i].type);
            bool counted = false;
            for (int j = 0; j < i && !counted; j++) counted = ReferenceEquals(Deposit(amounts[j].type), item);
            if (!counted) item.coverageWatches.Add(callback, SumOfType(amounts, item, i));
        }
    }

    /// <summary>Stops the callback hearing any change: amount changed, every deposit and every coverage watch.</summary>
    public void UnregisterFromChanges(Callback<currency> callback)
    {
        _onCurrencyAmountChanged?.UnregisterListener(callback);
        foreach (var item in _deposits)
        {
            item.changeEvent.UnregisterListener(callback);
            item.coverageWatches.Remove(callback);
        }
    }

    public void RegisterBankListener(IBankListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        RegisterForChanges(listener.OnAmountChanged);
        _onCurrencyAdded?.RegisterListener(listener.OnCurrencyAdded);
        _onCurrencySpent?.RegisterListener(listener.OnCurrencySpent);
        _onCurrencyNotSpent?.RegisterListener(listener.OnCurrencyNotSpent);
    }

    public void UnregisterBankListener(IBankListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        UnregisterFromChanges(listener.OnAmountChanged);
        _onCurrencyAdded?.UnregisterListener(listener.OnCurrencyAdded);
        _onCurrencySpent?.UnregisterListener(listener.OnCurrencySpent);
        _onCurrencyNotSpent?.UnregisterListener(listener.OnCurrencyNotSpent);
    }

    /// <summary>
    /// Raises each deposit's change event with its balance, and calls every coverage watch, in deposit order: after a
    /// restore, for whoever read the new-game balances. Nothing else is raised (no income, nothing to persist).
    /// </summary>
    public void NotifyDepositsChanged()
    {
        foreach (var item in _deposits)
        {
            item.changeEvent.Invoke(item.value);
            item.coverageWatches.RaiseAll(item.value);
        }
    }

    // ---- persistence ----

    /// <summary>
    /// Writes one element per deposit, in deposit order: the type's asset name and the balance. Saved balances of
    /// types this bank does not keep now (a currency asset that failed to load) follow untouched, so a content fault
    /// never erases them; only the longer keys its deposits restored from are dropped.
    /// </summary>
    public void Persist(BankState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.ReplaceOwned(_keys, _balanceOfKey, _isOwnKey);
    }

    /// <summary>
    /// Reads each deposit's balance from its own key, else from the first stored key that begins with it and is
    /// not another deposit's own key (older saves wrote longer keys). A deposit found under neither keeps its
    /// balance. Raises nothing.
    /// </summary>
    public void Restore(BankState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        for (int d = 0; d < _deposits.Count; d++)
        {
            var key = _keys[d];
            if (!TryFindStored(state, key, out var stored, out var foundKey)) continue;
            if (foundKey != key) _replacedKeys.Add(foundKey);
            if (!double.IsFinite(stored))
            {
                Log.Error($"Bank {name}: the saved balance of \"{foundKey}\" is {stored}; kept {(double)_deposits[d].value}.", this);
                continue;
            }
            _deposits[d].value = new currency(stored, _deposits[d].value.type);
        }
    }

    bool TryFindStored(BankState state, string key, out double stored, out string foundKey)
    {
        foundKey = key;
        if (state.TryGetState(key, out stored)) return true;
        for (int i = 0; i < state.Count; i++)
        {
            var candidate = state.GetKeyAt(i);
            // "Wood" must not take "WoodPlank"'s balance when that is a deposit of its own.
            if (!candidate.StartsWith(key, StringComparison.Ordinal) || _deposit.ContainsKey(candidate)) continue;
            stored = state.GetStateAt(i);
            foundKey = candidate;
            return true;
        }
        return false;
    }

    /// <summary>What the content check reports: JSON path and reason of each problem.</summary>
    internal IEnumerable<(string path, string message)> FindContentProblems()
    {
        if (_onCurrencyAmountChanged is null)
            yield return ("/_onCurrencyAmountChanged", "a bank needs its amount-changed channel: it is the only way its persister hears of a change, so without it no balance is saved");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var entries = _initialDeposit ?? [];
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].type is not { } type)
                yield return ($"/_initialDeposit/{i}", "every initial deposit needs a currency type");
            else if (!seen.Add(type.name))
                yield return ($"/_initialDeposit/{i}", $"the type name \"{type.name}\" has a deposit already; deposits are keyed by type name");
        }
    }

    // ---- inside ----

    DepositItem Deposit(CurrencyType? type)
    {
        if (type is null) throw new KeyNotFoundException($"Bank {name} keeps no deposit of an amount without currency type.");
        if (_deposit.TryGetValue(type.name, out var item)) return item;
        throw new KeyNotFoundException($"Bank {name} keeps no deposit of \"{type.name}\".");
    }

    static bool Covers(DepositItem item, currency amount) => amount > 0 && amount <= item.value;

    static void DecreaseCounter(DepositItem item, currency amount) => item.value = item.value - amount;

    /// <summary>Tells the amount-changed channel, then the deposit's own, then the coverage watches the change turned.</summary>
    void OnAmountChanged(DepositItem item, double before)
    {
        Raise(_onCurrencyAmountChanged, item.value);
        item.changeEvent.Invoke(item.value);
        item.coverageWatches.Raise(before, item.value);
    }

    static void Raise(CurrencyEvent? channel, currency value)
    {
        if (channel.IsAlive()) channel.Invoke(value);
    }
}
