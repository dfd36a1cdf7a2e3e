using Kestrune.Common.Events;
using Platform.Scenes;

namespace Velmora.World;

/// <summary>Forwards a tile-model channel (a tile and a scene object) to its response.</summary>
public class TileModelEventListener : AbstractEventListener<TileModelEvent, TileData, SceneObject>
{
}
