/*
 * Makes a live copy of an original: a data asset is cloned by the asset store, while an object or
 * component has its whole object tree cloned, placed, posed and only then woken, so Awake and
 * OnEnable already see the final parent and pose.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.Serialization;

namespace Platform.Scenes;

/// <summary>Copies of objects, components, templates and assets.</summary>
internal static class Instantiation
{
    public static T Instantiate<T>(T original, SceneObject? parent, bool worldPositionStays, (Vector3 position, Quaternion rotation)? pose)
        where T : PlatformObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.isDestroyed) throw new ArgumentException($"Can't instantiate destroyed {original.name}.", nameof(original));
        if (original is DataAsset asset) return (T)(PlatformObject)GameLoop.Require().assets.Clone(asset);

        var sourceRoot = original switch
        {
            SceneObject obj => obj,
            Component component => component.sceneObject,
            _ => throw new ArgumentException($"{original.GetType().Name} can't be instantiated.", nameof(original)),
        };
        var copy = ObjectCloner.CloneTree(sourceRoot, out var map);
        copy.name = sourceRoot.name + "(Clone)";

        var worldPosition = sourceRoot.transform.position;
        var worldRotation = sourceRoot.transform.rotation;
        // A template parent has no scene, so the copy stays dormant and the waking below is
        // skipped.
        if (parent is not null) parent.AdoptChild(copy);
        else copy.PlaceInScene(SceneManager.activeScene);

        // An explicit pose wins over worldPositionStays. Adopting keeps the local pose, so a root
        // at x 5 put under an unrotated, unscaled parent at x 10 would land at 15 unless set back
        // to 5; scale is not compensated.
        if (pose is { } p) copy.transform.SetPositionAndRotation(p.position, p.rotation);
        else if (parent is not null && worldPositionStays) copy.transform.SetPositionAndRotation(worldPosition, worldRotation);

        if (copy.scene is not null) Lifecycle.ActivatePlaced([copy]);
        // The map leads from each original to its copy, so a component yields its own counterpart.
        return (T)map[original];
    }
}
