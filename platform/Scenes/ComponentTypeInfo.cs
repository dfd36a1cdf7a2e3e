/*
 * Reflects over a component class to learn its order, required types and overridden callbacks,
 * then caches the answer by type, so callers of Of pay for reflection only on the first lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>What the loop needs to know about a component class, read once per class.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    ComponentTypeInfo(Type type)
    {
        executionOrder = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.order ?? 0;
        // A type named by several attributes is kept once; with no attribute the array is empty.
        required = type.GetCustomAttributes<RequireComponentAttribute>(inherit: true).SelectMany(a => a.types).Distinct().ToArray();
        hasUpdate = Overrides(type, "Update");
        hasLateUpdate = Overrides(type, "LateUpdate");
        hintsUpdate = Overrides(type, "PrefetchUpdate");
        hasApplicationPause = Overrides(type, "OnApplicationPause", typeof(bool));
        hasApplicationFocus = Overrides(type, "OnApplicationFocus", typeof(bool));
        hasApplicationQuit = Overrides(type, "OnApplicationQuit");
    }

    public int executionOrder { get; }
    public Type[] required { get; }
    public bool hasUpdate { get; }
    public bool hasLateUpdate { get; }

    /// <summary>Whether its update reads memory beyond the component that the walk may ask for ahead.</summary>
    public bool hintsUpdate { get; }
    public bool hasApplicationPause { get; }
    public bool hasApplicationFocus { get; }
    public bool hasApplicationQuit { get; }

    /// <summary>
    /// Racing first calls may each build an instance, but all get the one that was stored.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => s_cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    static bool Overrides(Type type, string method, params Type[] parameters)
    {
        // Names are matched as strings, so renaming a callback in Component without changing it
        // here silently turns its flag false.
        var found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // An override inherited from an intermediate class counts; a method that hides the
        // callback with new does not, since its base definition is itself.
        return found is not null && found.GetBaseDefinition().DeclaringType == typeof(Component) && found.DeclaringType != typeof(Component);
    }
}
