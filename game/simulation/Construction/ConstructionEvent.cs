using Kestrune.Common.Events;
using Velmora.World;

namespace Velmora.Core;

/// <summary>A channel carrying a tile and a plan: a construction requested, started or finished there.</summary>
public class ConstructionEvent : Event<TileData, ConstructionPlan>
{
}
