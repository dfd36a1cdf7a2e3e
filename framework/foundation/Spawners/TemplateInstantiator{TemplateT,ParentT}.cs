using System.Numerics;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Makes and keeps one instance of a template under a parent. When the template reference points at an object that
/// already sits in a scene, that object is adopted instead of copied. <typeparamref name="TemplateT"/> is a component
/// type, <see cref="Transform"/> or <see cref="SceneObject"/>; <typeparamref name="ParentT"/> likewise.
/// </summary>
public abstract class TemplateInstantiator<TemplateT, ParentT> : Component
    where TemplateT : class
    where ParentT : class
{
    // Filled by the content reader; the initializers only tell the compiler so.
    [Serialized] TemplateT? _template = null;
    [Serialized] ParentT? _parent = null;

    TemplateT? _instance;

    public TemplateT? template => _template;

    /// <summary>The set parent's transform, else <see cref="defaultParent"/>.</summary>
    public Transform? parent => TransformOf(_parent) ?? defaultParent;

    /// <summary>The parent used when none is set; none here.</summary>
    protected virtual Transform? defaultParent => null;

    /// <summary>The world rotation of the set parent, else of the template.</summary>
    public virtual Quaternion defaultRotation => (TransformOf(_parent) ?? TransformOf(_template))?.rotation ?? Quaternion.Identity;

    /// <summary>The template is an object in a live scene rather than a template asset.</summary>
    public bool hasPreloadedInstance => IsAlive(_template) && !Util.IsTemplate(ObjectOf(_template)!);

    public bool isInstantiated => IsAlive(_instance);

    /// <summary>The kept instance; else a new copy of a template asset, or the adopted scene object; none without a template.</summary>
    public virtual TemplateT? GetInstance(Vector3? position = null)
    {
        if (isInstantiated) return _instance;
        if (!IsAlive(_template)) return null;
        var source = ObjectOf(_template)!;

        if (Util.IsTemplate(source))
        {
            _instance = Take(CreateInstance(source, position));
        }
        else
        {
            _instance = _template;
            if (position is { } p) source.transform.position = p;
        }
        if (_instance is not null) OnInstanceCreated(_instance);
        return _instance;
    }

    /// <summary>A copy of <paramref name="template"/> under <see cref="parent"/>, at the position when given, in this object's scene.</summary>
    public virtual SceneObject CreateInstance(SceneObject template, Vector3? position = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = position is { } p
            ? PlatformObject.Instantiate(template, p, defaultRotation, parent)
            : PlatformObject.Instantiate(template, parent);
        if (copy.scene is { } landed && sceneObject.scene is { } own && landed != own)
        {
            Log.Info($"Object {copy.name} instantiated on scene {landed.name}, moving to {own.name}", this);
            // Only roots change scenes; a copy under a foreign parent leaves it, keeping its world pose.
            if (copy.parent is not null) copy.SetParent(null, worldPositionStays: true);
            SceneManager.MoveObjectToScene(copy, own);
        }
        return copy;
    }

    /// <summary>Called with each instance made, adopted or handed out again.</summary>
    protected virtual void OnInstanceCreated(TemplateT instance) { }

    /// <summary>Destroys the instance one second from now and forgets it at once.</summary>
    public void DestroyInstance()
    {
        if (!isInstantiated) return;
        if (_instance is PlatformObject target) PlatformObject.Destroy(target, 1f);
        else PlatformObject.Destroy(ObjectOf(_instance), 1f);
        _instance = null;
    }

    /// <summary>The <typeparamref name="TemplateT"/> of a scene object: itself, its transform or its component.</summary>
    protected static TemplateT? Take(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj is TemplateT self) return self;
        if (obj.transform is TemplateT transform) return transform;
        return obj.GetComponent<TemplateT>();
    }

    /// <summary>The scene object behind a component, transform or scene object reference.</summary>
    protected static SceneObject? ObjectOf(object? reference) => reference switch
    {
        SceneObject obj => obj,
        Component component => component.sceneObject,
        Transform transform => transform.sceneObject,
        _ => null,
    };

    /// <summary>False for none, or for a destroyed component or object.</summary>
    protected static bool IsAlive(object? reference) =>
        reference is PlatformObject obj ? obj.IsAlive() : ObjectOf(reference).IsAlive();

    static Transform? TransformOf(object? reference) => ObjectOf(reference)?.transform;
}
