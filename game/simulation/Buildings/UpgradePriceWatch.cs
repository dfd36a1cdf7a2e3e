using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Core;

namespace Velmora.Core;

/// <summary>
/// A building's watch on the bank for its next level and tier prices: it hears only a balance crossing one of them
/// (the bank's coverage watches), not every change, and is moved when the prices change.
/// </summary>
internal sealed class UpgradePriceWatch(Callback<currency> onCrossed)
{
    Bank? _bank;

    /// <summary>Watches the building's prices now, in place of what was watched before.</summary>
    public void Watch(Bank? bank, BuildingConfig? building)
    {
        if (!bank.IsAlive() || building is null) return;
        Stop();
        if (building.GetNextLevelCost() is { } levelCost) bank!.WatchCoverage(onCrossed, levelCost);
        if (building.tierCost is { } tierCost) bank!.WatchCoverage(onCrossed, tierCost);
        _bank = bank;
    }

    public void Stop()
    {
        if (_bank.IsAlive()) _bank!.UnregisterFromChanges(onCrossed);
        _bank = null;
    }
}
