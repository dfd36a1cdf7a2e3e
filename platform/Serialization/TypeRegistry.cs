using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>
/// The types content may name with "$type": concrete, non-generic components, data assets and [Serializable]
/// types of the registered assemblies, by full name. Content never reaches <see cref="Type.GetType(string)"/>.
/// </summary>
public static class TypeRegistry
{
    static readonly object s_lock = new();
    static readonly HashSet<Assembly> s_assemblies = [];
    static readonly Dictionary<string, Type> s_types = new(StringComparer.Ordinal);

    static TypeRegistry() => RegisterAssembly(typeof(TypeRegistry).Assembly);

    /// <summary>Adds the assembly's eligible types (idempotent). Two assemblies defining one full name is a mistake, so it throws.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (s_lock)
        {
            if (!s_assemblies.Add(assembly)) return;
            var added = new List<string>();
            foreach (var type in LoadableTypes(assembly))
            {
                if (!IsEligible(type)) continue;
                var name = type.FullName!;
                if (s_types.TryGetValue(name, out var existing) && existing != type)
                {
                    foreach (var key in added) s_types.Remove(key);
                    s_assemblies.Remove(assembly);
                    throw new InvalidOperationException(
                        $"Type {name} is defined in both {existing.Assembly.GetName().Name} and {assembly.GetName().Name}; content names types by full name, so it would be ambiguous.");
                }
                s_types[name] = type;
                added.Add(name);
            }
        }
    }

    /// <summary>The allowed type of that full name, or null for anything unknown or refused.</summary>
    public static Type? Resolve(string fullName)
    {
        lock (s_lock)
            return s_types.GetValueOrDefault(fullName);
    }

    public static bool IsAllowed(Type type)
    {
        lock (s_lock)
            return type.FullName is { } name && s_types.TryGetValue(name, out var known) && known == type;
    }

    public static IReadOnlyCollection<Assembly> assemblies
    {
        get
        {
            lock (s_lock)
                return [.. s_assemblies];
        }
    }

    static bool IsEligible(Type type)
    {
        if (type.FullName is null || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || type.IsGenericType) return false;
        // Closures and iterator state machines carry [Serializable] too; they are never content.
        if (type.FullName.Contains('<') || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) return false;
        return typeof(Component).IsAssignableFrom(type)
            || typeof(DataAsset).IsAssignableFrom(type)
            || type.IsDefined(typeof(SerializableAttribute), false) && !type.IsEnum && !typeof(Delegate).IsAssignableFrom(type);
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            // The types that did load are still usable; say which assembly is incomplete.
            Core.Log.Warning($"Some types of {assembly.GetName().Name} could not be loaded for content: {e.LoaderExceptions.FirstOrDefault()?.Message}");
            return e.Types.OfType<Type>();
        }
    }
}
