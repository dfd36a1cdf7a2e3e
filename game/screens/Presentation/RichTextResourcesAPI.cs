using Platform.Assets;
using Platform.Core;
using Platform.Rendering;

namespace Velmora.UI;

/// <summary>
/// Where rich text finds its fonts, sprites, style sheets and materials: every such content asset registered once
/// under its bare file name and type (the first of a name and type wins, later ones are warned about), then looked
/// up in memory. A name it does not know falls through to the asset registry by bare name only. Names come from
/// localized and remote texts, so nothing here ever opens a file: a name with ".." is refused, and so is a
/// fall-through name with a folder in it.
/// </summary>
public sealed class RichTextResourcesAPI
{
    /// <summary>The extension of content asset files, which a requested path may carry.</summary>
    public const string AssetExtension = ".json";

    /// <summary>The kinds of asset rich text asks for by name.</summary>
    public static readonly IReadOnlyList<Type> servedTypes = [typeof(Font), typeof(Sprite), typeof(StyleSheet), typeof(Material)];

    readonly AssetDatabase _assets;
    Dictionary<string, DataAsset>? _locations;

    public RichTextResourcesAPI(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        _assets = assets;
    }

    /// <summary>How many name-and-type entries are registered (none before the first use).</summary>
    public int count => _locations?.Count ?? 0;

    /// <summary>The asset of that type named by the path's file name, or the registry's asset of that bare name; null (logged) when neither.</summary>
    public T? Load<T>(string path) where T : DataAsset => (T?)Load(path, typeof(T));

    /// <inheritdoc cref="Load{T}(string)"/>
    public DataAsset? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(DataAsset).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not an asset type; rich text loads only assets.", nameof(type));
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning($"Rich text asked for a {type.Name} without a name.");
            return null;
        }
        if (path.Contains("..", StringComparison.Ordinal))
        {
            Log.Warning($"Rich text asked for {type.Name} \"{path}\": names with \"..\" are refused.");
            return null;
        }
        if (IsServed(type) && LoadAssetFromLocation(path, type) is { } served) return served;
        if (path.Contains('/') || path.Contains('\\'))
        {
            Log.Warning($"Rich text asked for {type.Name} \"{path}\": it is no registered text resource, and other names with a folder are refused.");
            return null;
        }
        var found = _assets.Find(type, path);
        if (found is null) Log.Warning($"Rich text asked for {type.Name} \"{path}\", which there is none of.");
        return found;
    }

    /// <summary>The registered asset of the type under the path's bare file name; null when there is none.</summary>
    public DataAsset? LoadAssetFromLocation(string path, Type type)
    {
        var locations = _locations ?? LoadResourceLocations();
        return locations.GetValueOrDefault(GetLocationKey(path, type));
    }

    /// <summary>
    /// Registers every content asset of the served types under its bare file name (its name when made in code)
    /// and each served type it is, in load order; a key taken already is warned about and keeps its first asset.
    /// </summary>
    public IReadOnlyDictionary<string, DataAsset> LoadResourceLocations()
    {
        var locations = new Dictionary<string, DataAsset>(StringComparer.Ordinal);
        foreach (var asset in _assets.all)
        {
            // Copies keep their original's name; only the original is a text resource.
            if (asset.isDestroyed || !ReferenceEquals(_assets.Find(asset.GetType(), asset.name), asset)) continue;
            var primaryKey = _assets.FileOf(asset) ?? asset.name;
            foreach (var type in servedTypes)
            {
                if (!type.IsInstanceOfType(asset)) continue;
                if (!locations.TryAdd(GetLocationKey(primaryKey, type), asset))
                    Log.Warning($"Trying to register multiple font assets: {primaryKey} - {type.FullName}.", asset);
            }
        }
        _locations = locations;
        return locations;
    }

    /// <summary>"{file name without extension} - {type's full name}"; folders with either separator are dropped.</summary>
    public static string GetLocationKey(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        int slash = path.LastIndexOfAny(['/', '\\']);
        var fileName = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = fileName.LastIndexOf('.');
        if (dot > 0) fileName = fileName[..dot];
        return $"{fileName} - {type.FullName}";
    }

    static bool IsServed(Type type)
    {
        foreach (var served in servedTypes)
            if (served == type) return true;
        return false;
    }
}
