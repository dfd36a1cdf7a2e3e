using Kestrune.Common;
using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>Every construction plan's level, keyed by identifier (by the building's display name in older saves).</summary>
public class ConstructionPlanStateCollection : KeyValueState<string, UpgradeState>, ICollectionPersistable<UpgradeState>
{
    /// <summary>
    /// The plan's element: under the building's display name when the store already holds one there (older saves keep
    /// their keys), else under the plan's identifier.
    /// </summary>
    public UpgradeState GetState(IPersistable<UpgradeState> persistable)
    {
        ArgumentNullException.ThrowIfNull(persistable);
        string identifier = StateKeys.IdentifierOf(persistable);
        string? displayName = (persistable as ConstructionPlan)?.building?.buildingName;
        return GetState(StateKeys.Choose(this, displayName, identifier));
    }
}
