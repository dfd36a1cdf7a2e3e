using Kestrune.Common;
using Platform.Scenes;

namespace Velmora.Core;

/// <summary>A request for one pile model: a callback that adopts the spawned object, and the variant index.</summary>
public sealed class ResourcePileSpawnEvent : AbstractSpawnerEvent<SceneObject, int>
{
}
