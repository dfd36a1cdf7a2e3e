using Platform.Core;

namespace Kestrune.Common.Persistence;

/// <summary>
/// How collection stores find an element's key. New saves key by identifier; older saves keyed some elements by
/// another name (an asset name, a display name) or by a shortened identifier, and those keys keep being used.
/// </summary>
public static class StateKeys
{
    /// <summary><paramref name="legacyKey"/> when the store holds it already, else <paramref name="identifier"/>.</summary>
    public static string Choose<V>(KeyValueState<string, V> store, string? legacyKey, string identifier)
    {
        ArgumentNullException.ThrowIfNull(store);
        return !string.IsNullOrEmpty(legacyKey) && store.ContainsKey(legacyKey) ? legacyKey : identifier;
    }

    /// <summary>
    /// <paramref name="identifier"/> when the store holds it; else the first stored key, in entry order, that
    /// begins with it; else <paramref name="identifier"/> (so a new element goes under it).
    /// </summary>
    public static string ChooseByPrefix<V>(KeyValueState<string, V> store, string identifier)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.ContainsKey(identifier) || identifier.Length == 0) return identifier;
        for (int i = 0; i < store.Count; i++)
        {
            var key = store.GetKeyAt(i);
            if (key.StartsWith(identifier, StringComparison.Ordinal)) return key;
        }
        return identifier;
    }

    /// <summary>The identifier of a persistable element; elements of collection stores must be identifiable.</summary>
    /// <exception cref="ArgumentException">The element has no identifier.</exception>
    public static string IdentifierOf(object persistable)
    {
        ArgumentNullException.ThrowIfNull(persistable);
        if (persistable is not Identifiable identifiable)
            throw new ArgumentException($"{persistable.GetType().FullName} is not identifiable, so it has no key in a collection store.", nameof(persistable));
        if (string.IsNullOrEmpty(identifiable.identifier))
            throw new ArgumentException($"{persistable} has an empty identifier, so it has no key in a collection store.", nameof(persistable));
        return identifiable.identifier;
    }

    /// <summary>The asset name of a persistable element, or null when it is not an asset.</summary>
    public static string? AssetNameOf(object persistable) => (persistable as PlatformObject)?.name;
}
