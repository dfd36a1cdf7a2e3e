/*
 * Walks a class and its bases by reflection and keeps the result per class, so
 * ResolveComponentConfig can overwrite marked members without repeating the search for each
 * component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrune.Common;

/// <summary>The members of a component class, public or not and bases included, that carry the remote-config mark; found once per class.</summary>
internal static class MarkedMembers
{
    static readonly ConcurrentDictionary<Type, (MemberInfo member, Type type, RemoteConfigAttribute mark)[]> s_members = new();

    /// <summary>
    /// Callers share the cached array, so they must not modify it.
    /// </summary>
    public static (MemberInfo member, Type type, RemoteConfigAttribute mark)[] For(Type type) => s_members.GetOrAdd(type, Build);

    static (MemberInfo, Type, RemoteConfigAttribute)[] Build(Type type)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<(MemberInfo, Type, RemoteConfigAttribute)>();
        // Reflection on a derived class leaves out its bases' private members, so each level is
        // asked for its own, most derived first.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(declared))
                if (field.GetCustomAttribute<RemoteConfigAttribute>() is { } mark) found.Add((field, field.FieldType, mark));
            // OverwriteMember sets properties without an index, so getter-only properties and
            // indexers are skipped; a private setter is enough.
            foreach (var property in t.GetProperties(declared))
                if (property.GetCustomAttribute<RemoteConfigAttribute>() is { } mark && property.SetMethod is not null && property.GetIndexParameters().Length == 0)
                    found.Add((property, property.PropertyType, mark));
        }
        return [.. found];
    }
}
