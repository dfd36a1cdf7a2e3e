using Kestrune.Common;
using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>Every construction plan's level, keyed by identifier (by the building's display name in older saves).</summary>
public class ConstructionPlanStateCollection : KeyValueState<string, UpgradeState>, ICollectionPersistable<UpgradeState>
{
    public UpgradeState GetState(IPersistable<UpgradeState> persistable) => GetState(StateKeys.IdentifierOf(persistable));
}
