using System.Reflection;
using System.Text.Json;
using Platform.Assets;
using Platform.Core;
using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>
/// Loads a whole content folder and collects every problem, with file and JSON path, instead of stopping at the
/// first: malformed JSON, types off the allow-list, references that don't resolve, duplicate asset names, scenes
/// and templates that don't build, errors assets log while enabling, then the <see cref="IContentRule"/>s.
/// </summary>
public static class ContentValidator
{
    /// <summary>
    /// Validates <paramref name="contentDirectory"/>. Needs a running <see cref="GameLoop"/> (create one first,
    /// e.g. headless with a scratch data folder); the content is loaded into an asset database and template library
    /// of the validator's own, so the loop's are left untouched. <paramref name="assemblies"/> are registered for
    /// content types, and their content rules run along with <paramref name="rules"/>.
    /// </summary>
    public static ContentErrors Validate(string contentDirectory, IEnumerable<Assembly>? assemblies = null, IEnumerable<IContentRule>? rules = null)
    {
        if (GameLoop.current is null)
            throw new InvalidOperationException("The content validator runs inside a game loop; create one (headless is fine) before validating.");
        var assemblyList = (assemblies ?? []).Append(typeof(ContentValidator).Assembly).Distinct().ToList();
        foreach (var assembly in assemblyList) TypeRegistry.RegisterAssembly(assembly);

        var errors = new ContentErrors(logEach: false);
        if (!Directory.Exists(contentDirectory))
        {
            errors.Add(contentDirectory, "", "no such content folder");
            return errors;
        }

        var assets = new AssetDatabase();
        var templates = new TemplateLibrary(Path.Combine(contentDirectory, "templates")) { assets = assets };
        var logged = new List<LogEntry>();
        void Collect(LogEntry entry)
        {
            if (entry.level >= LogLevel.Error) logged.Add(entry);
        }

        Log.messageLogged += Collect;
        try
        {
            assets.LoadAll(Path.Combine(contentDirectory, "assets"), errors, templates);
            var templateDocuments = templates.LoadAll(errors);
            var sceneDocuments = LoadScenes(contentDirectory, errors, assets, templates);
            CheckOtherFiles(contentDirectory, errors);
            new Localization.LocalizationService().LoadAll(Path.Combine(contentDirectory, "localization"), errors);

            var content = new ContentSet(contentDirectory, assets, sceneDocuments, templateDocuments);
            foreach (var rule in DiscoverRules(assemblyList).Concat(rules ?? []))
            {
                try { rule.Check(content, errors); }
                catch (Exception e)
                {
                    errors.Add(contentDirectory, "", $"content rule {rule.GetType().FullName} failed: {e}");
                }
            }
        }
        finally
        {
            Log.messageLogged -= Collect;
            foreach (var asset in assets.all) AssetLifecycle.Disable(asset);
        }

        // What content code logged as an error while enabling (an asset checking its neighbours) counts too, unless
        // a rule already reported it for that file with its place: one fault, one message.
        var ruled = errors.errors.ToList();
        foreach (var entry in logged)
        {
            var file = entry.contextName is { } name && assets.all.FirstOrDefault(a => a.name == name) is { } asset
                ? assets.FileOf(asset) ?? name
                : entry.contextName ?? "(log)";
            var message = entry.exception is { } e ? $"{e.GetType().Name}: {e.Message}" : entry.message;
            if (message.Length > 0 && ruled.Exists(r => r.file == file && r.message.Contains(message, StringComparison.Ordinal))) continue;
            errors.Add(file, "", message);
        }
        return errors;
    }

    static List<ContentDocument> LoadScenes(string contentDirectory, ContentErrors errors, AssetDatabase assets, TemplateLibrary templates)
    {
        const string suffix = ".scene.json";
        var documents = new List<ContentDocument>();
        var folder = Path.Combine(contentDirectory, "scenes");
        if (!Directory.Exists(folder)) return documents;
        foreach (var path in Directory.EnumerateFiles(folder, "*" + suffix).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path)[..^suffix.Length];
            var file = "scenes/" + name + suffix;
            using var document = ContentJson.ParseFile(path, file, errors);
            if (document is null) continue;
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("objects", out var objects)
                || objects.ValueKind != JsonValueKind.Array)
            {
                errors.Add(file, "", "a scene file is an object with an \"objects\" array");
                continue;
            }
            foreach (var property in document.RootElement.EnumerateObject())
                if (property.Name != "objects") errors.Add(file, "/" + property.Name, $"unknown key \"{property.Name}\" in a scene file");

            var reader = new ObjectTreeReader(file, errors) { assets = assets, templates = templates };
            var roots = new List<SceneObject>();
            int i = 0;
            foreach (var node in objects.EnumerateArray())
            {
                if (reader.ReadObject(node, $"/objects/{i}") is { } root) roots.Add(root);
                i++;
            }
            reader.ResolveReferences(roots);
            documents.Add(new ContentDocument(name, file, roots));
        }
        return documents;
    }

    /// <summary>Every other JSON file must at least parse; scene and template folders hold only their own kind.</summary>
    static void CheckOtherFiles(string contentDirectory, ContentErrors errors)
    {
        foreach (var path in Directory.EnumerateFiles(contentDirectory, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var file = Path.GetRelativePath(contentDirectory, path).Replace('\\', '/');
            if (file.StartsWith("assets/", StringComparison.Ordinal) || file.StartsWith("localization/", StringComparison.Ordinal)) continue;
            if (file.StartsWith("scenes/", StringComparison.Ordinal) || file.StartsWith("templates/", StringComparison.Ordinal))
            {
                var expected = file.StartsWith("scenes/", StringComparison.Ordinal) ? ".scene.json" : TemplateLibrary.FileSuffix;
                if (!file.EndsWith(expected, StringComparison.Ordinal) || file.Count(c => c == '/') > 1)
                    errors.Add(file, "", $"files here are named <Name>{expected}, directly in the folder; this one would never load");
                continue;
            }
            ContentJson.ParseFile(path, file, errors)?.Dispose();
        }
    }

    static IEnumerable<IContentRule> DiscoverRules(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                // Top-level classes only: a rule nested in a test or tool is that code's own business.
                if (type.IsNested || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || !typeof(IContentRule).IsAssignableFrom(type)) continue;
                if (type.GetConstructor(Type.EmptyTypes) is null) continue;
                yield return (IContentRule)Activator.CreateInstance(type)!;
            }
        }
    }
}
