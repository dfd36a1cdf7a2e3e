using Platform.Assets;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Finds components and data assets by type, keeps what it found, and fills the empty [Resolve] properties of
/// components. A lookup asks the kept components, then their scene objects, then (for assets) the designer's list,
/// and only then searches every loaded object, storing what the search finds: components of other scenes are
/// returned but never kept.
/// </summary>
[ExecutionOrder(InitializationManager.InitOrderDependencies)]
public sealed class DependencyResolver : ComponentSingleton<DependencyResolver>
{
    /// <summary>Data assets the designer hands in; lookups of asset types grow it.</summary>
    [Serialized] List<DataAsset> _objects = [];

    // Kept in insertion order (lookups return the first), with a set to refuse duplicates.
    readonly List<Component> _dependencies = [];
    readonly HashSet<Component> _kept = new(ReferenceEqualityComparer.Instance);

    /// <summary>Fills the empty [Resolve] properties of <paramref name="objectInstance"/>; nothing without a resolver.</summary>
    public static void ResolveDependencies(object objectInstance)
    {
        ArgumentNullException.ThrowIfNull(objectInstance);
        if (instance is { } resolver) resolver.Resolve(objectInstance);
    }

    /// <summary>The first dependency of type <typeparamref name="T"/>, or null (also without a resolver).</summary>
    public static T? Find<T>() where T : class => instance?.FindDependency<T>();

    /// <summary>The first dependency of <paramref name="type"/> the predicate accepts, converted to <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">Nothing of that type matches.</exception>
    public static T? Find<T>(Type type, Func<PlatformObject, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (instance is not { } resolver) return default;
        foreach (var candidate in resolver.FindDependencies(type))
            if (predicate(candidate)) return Util.Cast<T>(candidate);
        throw new InvalidOperationException($"No dependency of type {type.FullName} matches.");
    }

    /// <summary>Every dependency of type <typeparamref name="T"/>; null without a resolver.</summary>
    public static T[]? FindMany<T>() where T : class => instance?.FindDependencies<T>();

    /// <summary>Every dependency of <paramref name="type"/> that is a <typeparamref name="T"/>; null without a resolver.</summary>
    public static T[]? FindMany<T>(Type type) where T : class => instance is { } resolver ? [.. resolver.FindDependencies(type).OfType<T>()] : null;

    public T? FindDependency<T>() where T : class => FindDependencies(typeof(T)).FirstOrDefault() as T;

    public T? FindDependency<T>(Type type) where T : class => FindDependencies(type).FirstOrDefault() as T;

    public T[] FindDependencies<T>() where T : class => [.. FindDependencies(typeof(T)).OfType<T>()];

    /// <summary>Everything of <paramref name="type"/> the lookup order reaches first; may be empty.</summary>
    public PlatformObject[] FindDependencies(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (typeof(Component).IsAssignableFrom(type))
        {
            PurgeDestroyed();
            var kept = _dependencies.Where(type.IsInstanceOfType).ToArray<PlatformObject>();
            if (kept.Length > 0) return kept;

            var neighbours = new List<PlatformObject>();
            int count = _dependencies.Count;
            for (int i = 0; i < count; i++)
            {
                if (_dependencies[i].sceneObject.GetComponent(type) is not { } found) continue;
                neighbours.Add(found);
                // Found next to a kept component, so it is of this scene: kept without the scene test.
                if (_kept.Add(found)) _dependencies.Add(found);
            }
            if (neighbours.Count > 0) return [.. neighbours];
        }
        else
        {
            var listed = _objects.Where(o => o.IsAlive() && type.IsInstanceOfType(o)).ToArray<PlatformObject>();
            if (listed.Length > 0) return listed;
        }

        var everywhere = FindObjectsOfType(type);
        foreach (var found in everywhere) Provide(found);
        return everywhere;
    }

    /// <summary>
    /// Keeps a component of the resolver's own scene (others are refused and logged) or appends a data asset to the
    /// asset list.
    /// </summary>
    public void Provide(PlatformObject dependency)
    {
        ArgumentNullException.ThrowIfNull(dependency);
        switch (dependency)
        {
            case Component component when component.sceneObject.scene != sceneObject.scene:
                Log.Info($"Denied dependency provide for {component.name} on different scene", this);
                break;
            case Component component:
                if (_kept.Add(component)) _dependencies.Add(component);
                break;
            case DataAsset asset:
                _objects.Add(asset);
                break;
            default:
                throw new ArgumentException($"{dependency.name} is a {dependency.GetType().Name}; provide one of its components instead.", nameof(dependency));
        }
    }

    /// <summary>Forgets a kept component, or the first occurrence of a data asset.</summary>
    public void Remove(PlatformObject dependency)
    {
        ArgumentNullException.ThrowIfNull(dependency);
        if (dependency is Component component)
        {
            if (_kept.Remove(component)) _dependencies.Remove(component);
        }
        else if (dependency is DataAsset asset) _objects.Remove(asset);
    }

    void PurgeDestroyed()
    {
        if (_dependencies.RemoveAll(static c => c.isDestroyed) > 0) _kept.RemoveWhere(static c => c.isDestroyed);
    }

    void Resolve(object owner)
    {
        foreach (var property in ResolvePlan.For(owner.GetType()).properties)
        {
            if (!property.IsEmpty(owner)) continue;
            var matches = FindDependencies(property.lookupType);
            switch (property.shape)
            {
                case ResolvableProperty.Shape.Array:
                    var array = Array.CreateInstance(property.lookupType, matches.Length);
                    for (int i = 0; i < matches.Length; i++) array.SetValue(matches[i], i);
                    property.Set(owner, array);
                    break;
                case ResolvableProperty.Shape.List:
                    var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(property.lookupType))!;
                    foreach (var match in matches) list.Add(match);
                    property.Set(owner, list);
                    break;
                default:
                    ResolveSingle(owner, property, matches);
                    break;
            }
        }
    }

    static void ResolveSingle(object owner, ResolvableProperty property, PlatformObject[] matches)
    {
        foreach (var candidate in matches)
        {
            if (!property.Accepts(owner, candidate)) continue;
            property.Set(owner, Util.Cast(candidate, property.property.PropertyType));
            return;
        }
        // One missing dependency must not leave the rest of the object (and its neighbours) unresolved.
        Log.Error($"No dependency of type {property.lookupType.Name} for {property.displayName} on {Describe(owner)}; it stays empty.",
            owner as PlatformObject);
    }

    static string Describe(object owner) => owner is Component component ? $"{component.name} ({owner.GetType().Name})" : owner.GetType().Name;
}
