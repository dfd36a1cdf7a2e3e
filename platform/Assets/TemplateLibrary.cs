using System.Text.RegularExpressions;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Assets;

/// <summary>
/// Object templates from content/templates, read on first request and kept as dormant trees. A template that is
/// missing or broken is reported once and stays null.
/// </summary>
public sealed partial class TemplateLibrary(string templatesDirectory)
{
    public const string FileSuffix = ".template.json";

    readonly Dictionary<string, SceneObject?> _cache = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _failures = new(StringComparer.Ordinal);
    readonly Dictionary<SceneObject, string> _names = new(ReferenceEqualityComparer.Instance);
    readonly List<string> _loading = [];

    public string directory { get; } = templatesDirectory;

    /// <summary>Where the templates' "$asset" references resolve; the running loop's database unless set.</summary>
    public AssetDatabase? assets { get; init; }

    /// <summary>The dormant root of the named template, or null (logged) when there is none.</summary>
    public SceneObject? Get(string name)
    {
        bool known = _cache.ContainsKey(name);
        var root = Resolve(name, new ContentErrors(logEach: true), out var failure);
        if (root is null && !known && failure is not null) Log.Error(failure);
        return root;
    }

    /// <summary>A plain name: letters, digits, '_', '-', '.', spaces; no separators and no "..", since it becomes part of a path.</summary>
    public static bool IsValidName(string name) => NamePattern().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>The name of a template root this library loaded, or null for any other object.</summary>
    public string? NameOf(SceneObject root) => _names.GetValueOrDefault(root);

    public static string FileLabel(string name) => "templates/" + name + FileSuffix;

    /// <summary>Reads every template file of the folder (each error into <paramref name="errors"/>); the ones that built.</summary>
    public IReadOnlyList<ContentDocument> LoadAll(ContentErrors errors)
    {
        var documents = new List<ContentDocument>();
        if (!Directory.Exists(directory)) return documents;
        var names = Directory.EnumerateFiles(directory, "*" + FileSuffix)
            .Select(path => Path.GetFileName(path)[..^FileSuffix.Length])
            .Order(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (!IsValidName(name))
            {
                errors.Add(FileLabel(name), "", $"\"{name}\" is not a valid template name (letters, digits, '_', '-', '.' and spaces)");
                continue;
            }
            if (Resolve(name, errors, out _) is { } root) documents.Add(new ContentDocument(name, FileLabel(name), [root]));
        }
        return documents;
    }

    /// <summary>The template's root, loading it on first use; null with the reason in <paramref name="failure"/>.</summary>
    internal SceneObject? Resolve(string name, ContentErrors errors, out string? failure)
    {
        failure = null;
        if (!IsValidName(name))
        {
            failure = $"\"{name}\" is not a valid template name";
            return null;
        }
        if (_cache.TryGetValue(name, out var cached))
        {
            if (cached is null) failure = _failures[name];
            return cached;
        }
        if (_loading.Contains(name))
        {
            // Not cached: the outer load of this template is still going and will finish it.
            failure = $"template \"{name}\" refers to itself: {string.Join(" -> ", _loading.SkipWhile(n => n != name).Append(name))}";
            return null;
        }

        var path = Path.Combine(directory, name + FileSuffix);
        var file = FileLabel(name);
        if (!File.Exists(path)) return Fail(name, $"no template \"{name}\" (no file {file})", out failure);

        _loading.Add(name);
        try
        {
            using var document = ContentJson.ParseFile(path, file, errors);
            if (document is null) return Fail(name, $"template \"{name}\" could not be read (see {file})", out failure);
            var reader = new ObjectTreeReader(file, errors) { assets = assets ?? GameLoop.current?.assets, templates = this };
            var root = reader.ReadObject(document.RootElement, "");
            if (root is null) return Fail(name, $"template \"{name}\" has no usable root object (see {file})", out failure);
            reader.ResolveReferences([root]);
            _cache[name] = root;
            _names[root] = name;
            return root;
        }
        finally
        {
            _loading.Remove(name);
        }
    }

    SceneObject? Fail(string name, string reason, out string failure)
    {
        _cache[name] = null;
        _failures[name] = reason;
        failure = reason;
        return null;
    }

    [GeneratedRegex(@"^[A-Za-z0-9_][A-Za-z0-9_ .\-]*$")]
    private static partial Regex NamePattern();
}
