using Kestrune.Common.Events;
using Velmora.World;

namespace Velmora.Core;

/// <summary>Forwards a construction channel (a tile and a plan) to its response.</summary>
public class ConstructionEventListener : AbstractEventListener<ConstructionEvent, TileData, ConstructionPlan>
{
}
