using Platform.Assets;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Every store screenshot tool in the scenes and templates has screen labels, locales and variant names that are
/// plain file-name parts (they become folders and file names), and each locale it lists has a folder under
/// localization/, so a run never finds out half-way.
/// </summary>
public sealed class StoreScreenshotContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        var localization = Path.Combine(content.contentDirectory, "localization");
        foreach (var document in content.scenes.Concat(content.templates))
            foreach (var root in document.roots)
                CheckTree(root, "/" + root.name, document.file, localization, errors);
    }

    static void CheckTree(SceneObject obj, string path, string file, string localization, ContentErrors errors)
    {
        foreach (var tool in obj.GetComponents<StoreScreenshotTool>())
        {
            foreach (var problem in tool.Problems()) errors.Add(file, path, $"store screenshots: {problem}");
            foreach (var locale in tool.locales)
                if (!string.IsNullOrEmpty(locale) && TemplateLibrary.IsValidName(locale) && !Platform.Core.AsyncFile.FolderExists(Path.Combine(localization, locale)))
                    errors.Add(file, path, $"store screenshots: the locale \"{locale}\" has no folder under localization/");
        }
        foreach (var child in obj.children)
            CheckTree(child, path + "/" + child.name, file, localization, errors);
    }
}
