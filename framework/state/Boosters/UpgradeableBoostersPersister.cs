using Kestrune.Common.Persistence;

namespace Kestrune.Common.Economy;

/// <summary>Saves the upgradeable boosters' levels into their store and restores them at start.</summary>
public class UpgradeableBoostersPersister : AbstractCollectionPersister<UpgradeableBooster, BoosterState, BoosterStateCollection>
{
}
