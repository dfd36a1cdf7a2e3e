using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Every tax generator in a scene or template has a tax config, and that config's resource names no ingredients:
/// a tax producer has no input stores and no worker, so a cycle with ingredients would take them from the bank
/// unseen, on every house.
/// </summary>
public sealed class TaxConfigContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var document in content.scenes.Concat(content.templates))
            foreach (var root in document.roots) Check(root, "/" + root.name, document.file, content, errors);
    }

    static void Check(SceneObject obj, string path, string file, ContentSet content, ContentErrors errors)
    {
        foreach (var generator in obj.GetComponents<TaxGenerator>())
        {
            if (generator.designedConfig is not { } config)
                errors.Add(file, path, $"component {typeof(TaxGenerator).FullName}: a tax generator needs its tax config (_config)");
            else if (config.ingredientCount > 0)
                errors.Add(content.FileOf(config), "/resource",
                    $"tax config \"{config.name}\" (used at {file} {path}) makes \"{config.resource?.name}\", whose production cost names {config.ingredientCount} ingredient(s); a tax config has none");
        }
        foreach (var child in obj.children) Check(child, path + "/" + child.name, file, content, errors);
    }
}
