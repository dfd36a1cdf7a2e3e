using Kestrune.Common.Events;

namespace Velmora.World;

/// <summary>A channel carrying a tile: clicks, selections and the territory's tile notices.</summary>
public class TileEvent : Event<TileData>
{
}
