using System.Numerics;
using Platform.Core;

namespace Platform.Scenes;

/// <summary>Object templates of the content, by name.</summary>
public static class Templates
{
    /// <summary>The dormant template, or null (logged) when there is none of that name.</summary>
    public static SceneObject? Get(string name) => GameLoop.Require().templates.Get(name);

    /// <summary>A live copy of the named template under <paramref name="parent"/> at the given world pose; null (logged) when missing.</summary>
    public static SceneObject? Instantiate(string name, Transform? parent, Vector3 position, Quaternion rotation) =>
        Get(name) is { } template ? PlatformObject.Instantiate(template, position, rotation, parent) : null;

    /// <summary>A live copy of the named template at the root of the active scene, keeping its own pose.</summary>
    public static SceneObject? Instantiate(string name, Transform? parent = null) =>
        Get(name) is { } template ? PlatformObject.Instantiate(template, parent) : null;
}
