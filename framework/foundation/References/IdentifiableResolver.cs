using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// The scene singleton that turns saved identifiers back into assets: a designer list of every asset that may be
/// referenced by identifier (currency types, reward items and the like), mapped by identifier when it is created.
/// </summary>
/// <remarks>
/// Two assets sharing an identifier are a designer slip: each of them is logged ("Duplicated objects found: "), the
/// first in the list keeps the identifier, and the content check fails, so one slip never breaks every reference.
/// </remarks>
public class IdentifiableResolver : ComponentSingleton<IdentifiableResolver>
{
    [Serialized] List<IdentifiableObject> _index = [];

    readonly Dictionary<string, IdentifiableObject> _map = new(StringComparer.Ordinal);

    /// <summary>Every referencable asset, as the designer listed them.</summary>
    public IReadOnlyList<IdentifiableObject> index => _index ?? [];

    /// <summary>The asset with this identifier, or none (also for an empty identifier).</summary>
    public IdentifiableObject? Resolve(string? identifier) =>
        !string.IsNullOrEmpty(identifier) && _map.TryGetValue(identifier, out var asset) && asset.IsAlive() ? asset : null;

    /// <summary>The asset with this identifier as a <typeparamref name="T"/>, or none when absent.</summary>
    /// <exception cref="InvalidCastException">The asset is not a <typeparamref name="T"/>.</exception>
    public T? Resolve<T>(string? identifier) where T : class => Resolve(identifier) is { } asset ? (T)(object)asset : null;

    /// <summary>The groups of assets that share one identifier, each group in list order; empty entries are left out.</summary>
    public static List<List<IdentifiableObject>> FindDuplicates(IEnumerable<IdentifiableObject?> index)
    {
        ArgumentNullException.ThrowIfNull(index);
        var groups = new Dictionary<string, List<IdentifiableObject>>(StringComparer.Ordinal);
        var order = new List<List<IdentifiableObject>>();
        foreach (var asset in index)
        {
            if (asset is null) continue;
            if (!groups.TryGetValue(asset.identifier, out var group))
            {
                group = [];
                groups.Add(asset.identifier, group);
                order.Add(group);
            }
            // The same asset listed twice is one asset, not a clash.
            if (!group.Contains(asset)) group.Add(asset);
        }
        return order.FindAll(g => g.Count > 1);
    }

    /// <summary>The text logged and reported for one asset of a duplicate group.</summary>
    public static string DuplicateMessage(IdentifiableObject asset) => "Duplicated objects found: " + asset.name + "{" + asset.identifier + "}";

    protected override void OnCreateInstance()
    {
        _map.Clear();
        var index = _index ?? [];
        foreach (var group in FindDuplicates(index))
            foreach (var asset in group) Log.Error(DuplicateMessage(asset), asset);
        for (int i = 0; i < index.Count; i++)
        {
            var asset = index[i];
            if (asset is null)
            {
                Log.Warning($"{nameof(IdentifiableResolver)} {name}: entry {i} of the index is empty", this);
                continue;
            }
            _map.TryAdd(asset.identifier, asset);
        }
    }
}
