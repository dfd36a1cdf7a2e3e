using Kestrune.Common.Persistence;

namespace Kestrune.Common.Economy;

/// <summary>The levels and deadlines of the timed boosters, by identifier (or by asset name in older saves).</summary>
public class TimedBoosterStateCollection : KeyValueState<string, TimedBoosterState>, ICollectionPersistable<TimedBoosterState>
{
    public TimedBoosterState GetState(IPersistable<TimedBoosterState> persistable) =>
        GetState(StateKeys.Choose(this, StateKeys.AssetNameOf(persistable), StateKeys.IdentifierOf(persistable)));
}
