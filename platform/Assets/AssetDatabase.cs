using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using Platform.Core;
using Platform.Serialization;

namespace Platform.Assets;

/// <summary>
/// The data assets of a game loop, by type and name. Names are unique per type (a type and its subtypes count as
/// one); clones share their original's name but are not found by it, so lookups by name always mean the original.
/// </summary>
public sealed class AssetDatabase
{
    readonly List<DataAsset> _assets = [];
    readonly Dictionary<string, List<DataAsset>> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<DataAsset, string> _files = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Loads every asset file under the folder (sorted by path) in two phases: create all (so every name exists),
    /// fill all (references to other assets resolve, whatever the file order), then enable all. A broken file is
    /// reported and skipped; loading goes on.
    /// </summary>
    public void LoadAll(string assetsDirectory, ContentErrors errors) => LoadAll(assetsDirectory, errors, GameLoop.current?.templates);

    internal void LoadAll(string assetsDirectory, ContentErrors errors, TemplateLibrary? templates)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (!Directory.Exists(assetsDirectory)) return;

        var folder = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsDirectory)));
        var files = Directory.EnumerateFiles(assetsDirectory, "*.json", SearchOption.AllDirectories)
            .Select(path => (path, label: folder + "/" + Path.GetRelativePath(assetsDirectory, path).Replace('\\', '/')))
            .OrderBy(f => f.label, StringComparer.Ordinal)
            .ToList();

        var created = new List<(DataAsset asset, JsonDocument document, string file)>();
        try
        {
            foreach (var (path, label) in files)
            {
                var document = ContentJson.ParseFile(path, label, errors);
                if (document is null) continue;
                if (Create(document.RootElement, label, errors) is { } asset) created.Add((asset, document, label));
                else document.Dispose();
            }
            foreach (var (asset, document, file) in created)
            {
                var context = new ReadContext(file, errors) { assets = this, templates = templates };
                FieldSerializer.ReadFields(asset, document.RootElement, context, "", FieldSerializer.TypeKey, FieldSerializer.NameKey);
                context.BindEvents();
            }
        }
        finally
        {
            foreach (var (_, document, _) in created) document.Dispose();
        }
        // Enabled only once all are filled, so an asset may check the neighbours it refers to.
        foreach (var (asset, _, _) in created) AssetLifecycle.Enable(asset);
    }

    DataAsset? Create(JsonElement root, string file, ContentErrors errors)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(file, "", "an asset file is an object { \"$type\": ..., \"$name\": ..., fields... }");
            return null;
        }
        if (!root.TryGetProperty(FieldSerializer.TypeKey, out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            errors.Add(file, "", "an asset file needs \"$type\" with the asset's full type name");
            return null;
        }
        var typeName = typeJson.GetString()!;
        var type = TypeRegistry.Resolve(typeName);
        if (type is null || !typeof(DataAsset).IsAssignableFrom(type))
        {
            errors.Add(file, "/" + FieldSerializer.TypeKey, type is null
                ? $"type \"{typeName}\" is not allowed in content (unknown, or not a component, data asset or [Serializable] type of a registered assembly)"
                : $"type \"{typeName}\" is not a data asset");
            return null;
        }
        if (!root.TryGetProperty(FieldSerializer.NameKey, out var nameJson) || nameJson.ValueKind != JsonValueKind.String || nameJson.GetString() is not { Length: > 0 } name)
        {
            errors.Add(file, "", "an asset file needs \"$name\" with the asset's name");
            return null;
        }
        if (NameHolder(type, name) is { } holder)
        {
            errors.Add(file, "/" + FieldSerializer.NameKey, $"duplicate asset name \"{name}\": {holder.GetType().FullName} in {FileOf(holder) ?? "code"} has it already");
            return null;
        }

        DataAsset asset;
        try { asset = Instantiate(type); }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            errors.Add(file, "", $"cannot create {typeName}: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
            return null;
        }
        asset.name = name;
        AddNamed(asset);
        _files[asset] = file;
        return asset;
    }

    public IReadOnlyList<DataAsset> all => _assets;

    /// <summary>The asset of that type (or a subtype) and name; throws <see cref="KeyNotFoundException"/> naming both when there is none.</summary>
    public T Get<T>(string name) where T : DataAsset
    {
        var matches = Lookup(typeof(T), name);
        return matches.Count switch
        {
            1 => (T)matches[0],
            0 => throw new KeyNotFoundException($"No asset of type {typeof(T).FullName} named \"{name}\"."),
            _ => throw new KeyNotFoundException($"The asset name \"{name}\" is ambiguous for {typeof(T).FullName}: {string.Join(", ", matches.Select(m => m.GetType().FullName))}."),
        };
    }

    public bool TryGet<T>(string name, [MaybeNullWhen(false)] out T asset) where T : DataAsset
    {
        var matches = Lookup(typeof(T), name);
        asset = matches.Count == 1 ? (T)matches[0] : null;
        return asset is not null;
    }

    /// <summary>The asset assignable to <paramref name="type"/> with that name; null when there is none, or more than one.</summary>
    public DataAsset? Find(Type type, string name)
    {
        var matches = Lookup(type, name);
        return matches.Count == 1 ? matches[0] : null;
    }

    /// <summary>Every live asset of the type, clones included, in load order.</summary>
    public T[] FindAll<T>() where T : class => [.. _assets.Where(a => !a.isDestroyed).OfType<T>()];

    /// <summary>The content file an asset was loaded from, or null for one made in code.</summary>
    public string? FileOf(DataAsset asset) => _files.GetValueOrDefault(asset);

    /// <summary>A new asset made at run time, registered under <paramref name="name"/> and enabled.</summary>
    public T Create<T>(string name) where T : DataAsset
    {
        var asset = (T)Instantiate(typeof(T));
        asset.name = name;
        Register(asset);
        return asset;
    }

    /// <summary>Adds an asset made in code under its name, then enables it. The name must be free for its type.</summary>
    public void Register(DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.isDestroyed) throw new ArgumentException($"Can't register destroyed asset {asset.name}.", nameof(asset));
        if (_assets.Contains(asset)) throw new InvalidOperationException($"Asset {asset.name} is registered already.");
        if (string.IsNullOrEmpty(asset.name)) throw new ArgumentException("An asset needs a name to be registered.", nameof(asset));
        if (NameHolder(asset.GetType(), asset.name) is { } holder)
            throw new InvalidOperationException($"An asset named \"{asset.name}\" of type {holder.GetType().FullName} exists already.");
        AddNamed(asset);
        AssetLifecycle.Enable(asset);
    }

    /// <summary>A deep copy of the asset (referenced assets shared), registered and enabled.</summary>
    public T Clone<T>(T asset) where T : DataAsset
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.isDestroyed) throw new ArgumentException($"Can't clone destroyed asset {asset.name}.", nameof(asset));
        var copy = (T)Instantiate(asset.GetType());
        copy.name = asset.name;
        // A reference of the asset to itself follows it into the copy; other assets are shared.
        ObjectCloner.CopyFields(asset, copy, new Dictionary<PlatformObject, PlatformObject> { [asset] = copy });
        _assets.Add(copy);
        AssetLifecycle.Enable(copy);
        return copy;
    }

    /// <summary>The live assets assignable to <paramref name="type"/> with that name (clones never count).</summary>
    internal IReadOnlyList<DataAsset> Lookup(Type type, string name)
    {
        if (!_byName.TryGetValue(name, out var named)) return [];
        List<DataAsset>? matches = null;
        foreach (var asset in named)
            if (!asset.isDestroyed && type.IsInstanceOfType(asset)) (matches ??= []).Add(asset);
        return matches is null ? [] : matches;
    }

    internal void Forget(DataAsset asset)
    {
        _assets.Remove(asset);
        _files.Remove(asset);
        // Scanned rather than looked up by name: the asset may have been renamed since.
        foreach (var named in _byName.Values) named.Remove(asset);
    }

    /// <summary>Disables every asset (end of the session).</summary>
    internal void DisableAll()
    {
        foreach (var asset in _assets.ToArray()) AssetLifecycle.Disable(asset);
    }

    /// <summary>The asset already holding the name for this type or a type related to it, if any.</summary>
    DataAsset? NameHolder(Type type, string name)
    {
        if (!_byName.TryGetValue(name, out var named)) return null;
        foreach (var existing in named)
        {
            var other = existing.GetType();
            if (!existing.isDestroyed && (other.IsAssignableFrom(type) || type.IsAssignableFrom(other))) return existing;
        }
        return null;
    }

    void AddNamed(DataAsset asset)
    {
        _assets.Add(asset);
        if (!_byName.TryGetValue(asset.name, out var named)) _byName[asset.name] = named = [];
        named.Add(asset);
    }

    static DataAsset Instantiate(Type type) =>
        (DataAsset)(Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
}
