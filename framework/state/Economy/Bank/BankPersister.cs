using Kestrune.Common.Persistence;

namespace Kestrune.Common.Economy;

/// <summary>Connects the bank asset to its <see cref="BankState"/>.</summary>
public class BankPersister : AssetPersister<BankState>
{
    /// <summary>
    /// Restoring raises nothing, so whoever read a balance before (a depletion listener, a counter) still holds the
    /// new-game one: each deposit's channel tells the restored balance once. Only the deposit channels: a restore
    /// is no income, and the store holds these balances already.
    /// </summary>
    protected override void OnStateRestored()
    {
        if (_asset is Bank bank) bank.NotifyDepositsChanged();
    }
}
