using Kestrune.Common.Persistence;

namespace Kestrune.Common.Economy;

/// <summary>The levels of the plain and upgradeable boosters, by identifier (or by asset name in older saves).</summary>
public class BoosterStateCollection : KeyValueState<string, BoosterState>, ICollectionPersistable<BoosterState>
{
    public BoosterState GetState(IPersistable<BoosterState> persistable) =>
        GetState(StateKeys.Choose(this, StateKeys.AssetNameOf(persistable), StateKeys.IdentifierOf(persistable)));
}
