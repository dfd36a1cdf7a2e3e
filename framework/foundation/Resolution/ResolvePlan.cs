using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrune.Common;

/// <summary>The [Resolve] properties of a class, base classes included, found once per class.</summary>
internal sealed class ResolvePlan
{
    static readonly ConcurrentDictionary<Type, ResolvePlan> s_plans = new();

    ResolvePlan(Type type)
    {
        var found = new List<ResolvableProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Most derived first, so an override is taken once, with its own mark.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var property in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!seen.Add(property.Name)) continue;
                if (property.GetCustomAttribute<ResolveAttribute>(inherit: true) is not { } mark) continue;
                if (ResolvableProperty.Create(type, property, mark) is { } entry) found.Add(entry);
            }
        }
        properties = [.. found];
    }

    public ResolvableProperty[] properties { get; }

    public static ResolvePlan For(Type type) => s_plans.GetOrAdd(type, static t => new ResolvePlan(t));
}
