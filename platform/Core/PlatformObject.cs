using System.Numerics;
using Platform.Scenes;

namespace Platform.Core;

/// <summary>
/// The base of everything the platform owns and may destroy: scene objects, components and data assets.
/// Destruction is a flag: once <see cref="isDestroyed"/> is set the object reads as gone everywhere
/// (lookups skip it, routines refuse it, <see cref="PlatformObjectExtensions.IsAlive"/> is false),
/// even while references to it are still held.
/// </summary>
public abstract class PlatformObject
{
    static int s_lastInstanceId;

    string _name = "";

    protected PlatformObject()
    {
        instanceId = Interlocked.Increment(ref s_lastInstanceId);
    }

    /// <summary>For the platform's own stand-ins, which are never handed out: they take no id (it stays 0), so the
    /// ids of real objects don't depend on when a stand-in was first made.</summary>
    private protected PlatformObject(bool unnumbered)
    {
    }

    /// <summary>Unique for the process' lifetime; never reused.</summary>
    public int instanceId { get; }

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Set as soon as destruction is requested, before the end-of-frame removal.</summary>
    public bool isDestroyed { get; private set; }

    internal void MarkDestroyed() => isDestroyed = true;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>
    /// Every loaded object of the type (or interface): components on active objects of the loaded scenes (and the
    /// kept ones), then data assets. Nothing destroyed.
    /// </summary>
    public static PlatformObject[] FindObjectsOfType(Type type)
    {
        var loop = GameLoop.Require();
        var found = new List<PlatformObject>();
        if (type.IsInterface || typeof(Component).IsAssignableFrom(type))
            foreach (var component in loop.scenes.AllLiveComponents())
                if (type.IsInstanceOfType(component)) found.Add(component);
        if (type.IsInterface || typeof(Assets.DataAsset).IsAssignableFrom(type))
            foreach (var asset in loop.assets.all)
                if (type.IsInstanceOfType(asset) && !asset.isDestroyed) found.Add(asset);
        return [.. found];
    }

    /// <summary>Flags the object (and, for a scene object, its tree) as destroyed now; removal happens at the end of the frame.</summary>
    public static void Destroy(PlatformObject? obj) => Lifecycle.Destroy(obj);

    /// <summary>Destroys the object once this many seconds of scaled game time have passed.</summary>
    public static void Destroy(PlatformObject? obj, float delaySeconds)
    {
        if (obj is null) return;
        if (delaySeconds <= 0f) { Lifecycle.Destroy(obj); return; }
        GameLoop.Require().destroys.EnqueueDelayed(obj, Time.timeAsDouble + delaySeconds);
    }

    /// <summary>Destroys the object at once, running its OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(PlatformObject? obj) => Lifecycle.DestroyImmediate(obj);

    /// <summary>A copy at the root of the active scene (assets: a deep copy sharing referenced assets).</summary>
    public static T Instantiate<T>(T original) where T : PlatformObject =>
        Instantiation.Instantiate(original, null, false, null);

    /// <summary>A copy under <paramref name="parent"/>, keeping the original's local pose unless <paramref name="worldPositionStays"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : PlatformObject =>
        Instantiation.Instantiate(original, parent?.sceneObject, worldPositionStays, null);

    /// <summary>A copy under <paramref name="parent"/> (or at the scene root) at the given world pose.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : PlatformObject =>
        Instantiation.Instantiate(original, parent?.sceneObject, false, (position, rotation));
}
