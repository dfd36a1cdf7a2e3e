using Platform.Assets;
using Platform.Core;

namespace Platform.Services;

/// <summary>
/// The products the local purchase service sells, from content. The service's default catalogue is the asset
/// named <see cref="DefaultName"/>.
/// </summary>
public sealed class StoreCatalog : DataAsset
{
    public const string DefaultName = "StoreCatalog";

    public List<StoreCatalogItem> items = [];

    /// <summary>The content's default catalogue, or null when there is none.</summary>
    public static StoreCatalog? LoadDefault() =>
        GameLoop.current is { } loop && loop.assets.TryGet<StoreCatalog>(DefaultName, out var catalog) ? catalog : null;

    /// <summary>The items that can be sold: a problem-free item whose id no earlier item took.</summary>
    public IEnumerable<StoreCatalogItem> validItems
    {
        get
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in items)
                if (item is not null && item.Problem() is null && seen.Add(item.id)) yield return item;
        }
    }

    /// <summary>Every item's problem with its index; a repeated id is one.</summary>
    public IEnumerable<(int index, string problem)> Problems()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not { } item)
            {
                yield return (i, "the entry is empty");
                continue;
            }
            if (item.Problem() is { } problem) yield return (i, problem);
            else if (!seen.Add(item.id)) yield return (i, $"the id \"{item.id}\" is used by an earlier product");
        }
    }
}
