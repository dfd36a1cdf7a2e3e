using Kestrune.Common.Events;
using Platform.Scenes;

namespace Velmora.World;

/// <summary>A channel carrying a tile and a scene object: a template to show on it, or the object whose model changed.</summary>
public class TileModelEvent : Event<TileData, SceneObject>
{
}
