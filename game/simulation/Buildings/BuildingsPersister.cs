using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>
/// On each building's object: restores the buildings state into the object's components that keep a record there
/// (production buildings, houses, construction and exploration sites) and saves them when they report a change.
/// </summary>
public class BuildingsPersister : ComponentPersister<BuildingsState>
{
}
