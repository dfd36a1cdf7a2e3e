using System.Numerics;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>A spawner of transforms whose instances are handed out as their scene objects.</summary>
public sealed class SceneObjectSpawner : ObjectSpawner<Transform>
{
    /// <summary>The scene object of the transform the pool or a new copy gives.</summary>
    public SceneObject? GetSceneObject(Vector3? position = null) => GetInstance(position)?.sceneObject;
}
