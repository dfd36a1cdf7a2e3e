using Kestrune.Common.Persistence;

namespace Velmora.World;

/// <summary>
/// Saves and restores the map-state components on its own object (the map builder, later the construction and
/// exploration controllers) into the map state.
/// </summary>
public class TerritoryPersister : ComponentPersister<MapState>
{
}
