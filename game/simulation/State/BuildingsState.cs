using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>The saved state of every tile object, by tile identifier.</summary>
public class BuildingsState : KeyValueState<int, ProductionBuildingState>
{
}
