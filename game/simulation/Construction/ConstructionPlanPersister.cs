using Kestrune.Common;
using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>Saves every plan's level (its instance count) into the plans store and restores it at start.</summary>
public class ConstructionPlanPersister : AbstractCollectionPersister<ConstructionPlan, UpgradeState, ConstructionPlanStateCollection>
{
}
