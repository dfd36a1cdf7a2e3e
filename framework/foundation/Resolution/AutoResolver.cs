using System.Collections.Concurrent;
using System.Reflection;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// When created, has the resolver fill the [Resolve] properties of the components on its object (and, when asked,
/// all its descendants, inactive ones included) whose class declares [RequireComponent(typeof(AutoResolver))].
/// It sits just after the resolver, so the resolver of the same scene exists and the properties are filled before
/// their owners wake.
/// </summary>
[ExecutionOrder(InitializationManager.InitOrderDependencies + 1)]
public sealed class AutoResolver : Component
{
    static readonly ConcurrentDictionary<Type, int> s_requirements = new();

    /// <summary>Also resolve the components of child objects, inactive ones included.</summary>
    [Serialized] bool _includeChildren = false;

    protected override void Awake()
    {
        var components = _includeChildren
            ? sceneObject.GetComponentsInChildren<Component>(includeInactive: true)
            : sceneObject.GetComponents<Component>();
        foreach (var component in components)
        {
            int declarations = RequirementsOf(component.GetType());
            if (declarations == 0) continue;
            if (DependencyResolver.instance is null)
            {
                Log.Warning($"No DependencyResolver is running; {component.name} ({component.GetType().Name}) stays unresolved.", this);
                continue;
            }
            // Once per declaration; resolving again only fills what is still empty.
            for (int i = 0; i < declarations; i++) DependencyResolver.ResolveDependencies(component);
        }
    }

    /// <summary>How many [RequireComponent] declarations of the class name an AutoResolver.</summary>
    static int RequirementsOf(Type type) => s_requirements.GetOrAdd(type, static t =>
        t.GetCustomAttributes<RequireComponentAttribute>(inherit: true).Count(a => a.types.Any(typeof(AutoResolver).IsAssignableFrom)));
}
