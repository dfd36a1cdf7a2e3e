using Kestrune.Common.Persistence;

namespace Kestrune.Common.Economy;

/// <summary>Saves the timed boosters' levels and deadlines into their store and restores them at start.</summary>
public class TimedBoostersPersister : AbstractCollectionPersister<TimedBooster, TimedBoosterState, TimedBoosterStateCollection>
{
}
