using Kestrune.Common.Persistence;

namespace Kestrune.Common.Economy;

/// <summary>Saves the plain boosters' on/off into their store and restores them at start.</summary>
public class PlainBoostersPersister : AbstractCollectionPersister<PlainBooster, BoosterState, BoosterStateCollection>
{
}
