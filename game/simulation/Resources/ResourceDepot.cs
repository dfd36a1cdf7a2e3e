using Kestrune.Common.Economy;

namespace Velmora.Core;

/// <summary>
/// The bank behind the provider and sink roles: a warehouse takes any amount of every banked type into the bank,
/// and buildings pay from it. A read-only depot demands nothing and ignores sinks, but still provides.
/// </summary>
public class ResourceDepot : IResourceSink, IResourceProvider
{
    /// <summary>The demand of a depot that takes everything.</summary>
    public const double UnlimitedDemand = double.MaxValue;

    readonly Bank _bank;
    currency[] _demand = [];
    bool _readOnly;

    /// <summary>Raised with the negated amount after the bank gave something.</summary>
    public event Action<currency>? onResourceProvide;

    /// <summary>Raised with the amount after it went into the bank.</summary>
    public event Action<currency>? onResourceSink;

    public ResourceDepot(Bank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        _bank = bank;
        isReadOnly = false;
    }

    /// <summary>Setting it rebuilds the demand: one entry per bank deposit, in the bank's order.</summary>
    public bool isReadOnly
    {
        get => _readOnly;
        set
        {
            _readOnly = value;
            var balances = _bank.Get();
            if (_demand.Length != balances.Length) _demand = new currency[balances.Length];
            for (int i = 0; i < balances.Length; i++)
                _demand[i] = new currency(value ? 0d : UnlimitedDemand, balances[i].type);
        }
    }

    public CurrencyType? primaryType => null;

    public currency GetAmount(CurrencyType type) => _bank.Get(type);

    public currency[] GetDemand() => _demand;

    public currency GetDemand(CurrencyType type) => new(_readOnly ? 0d : UnlimitedDemand, type);

    /// <summary>
    /// Spends at most <paramref name="amount"/> from the bank: the whole balance when it is smaller. Nothing to give
    /// spends nothing, so an empty deposit never announces a refused spend.
    /// </summary>
    public currency Provide(currency amount)
    {
        var balance = _bank.Get(amount.type!);
        var given = balance < amount ? balance : amount;
        if (!_bank.CanSpend(given) || !_bank.Spend(given)) return new currency(0, given.type);
        onResourceProvide?.Invoke(-given);
        return given;
    }

    public void Sink(currency amount)
    {
        if (_readOnly) return;
        _bank.Add(amount);
        onResourceSink?.Invoke(amount);
    }
}
