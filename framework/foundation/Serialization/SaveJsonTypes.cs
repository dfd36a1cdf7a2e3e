/*
 * Keeps one map from short name to type per declared type, built on first use, which both the
 * check and the name lookup read.
 */
using System.Collections.Concurrent;

namespace Kestrune.Common.Persistence;

/// <summary>The allow-list behind "$type": a declared type's <see cref="KnownSaveTypeAttribute"/> entries, by short name.</summary>
internal static class SaveJsonTypes
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, Type>> s_known = new();

    public static bool IsKnown(Type declared, Type actual) => For(declared).TryGetValue(actual.Name, out var t) && t == actual;

    public static Type? Find(Type declared, string name) => For(declared).GetValueOrDefault(name);

    static Dictionary<string, Type> For(Type declared) => s_known.GetOrAdd(declared, static d =>
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        // Goes from the declared type up through its base classes; TryAdd keeps the first entry,
        // so the nearest class wins a shared name.
        for (var t = d; t is not null; t = t.BaseType)
            foreach (var known in SaveJsonPlan.For(t).knownTypes)
                if (d.IsAssignableFrom(known)) map.TryAdd(known.Name, known);
        return map;
    });
}
