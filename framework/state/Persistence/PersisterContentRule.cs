using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

/// <summary>
/// The checks an editor would make when a designer wires a persister: every persister in the scenes and templates
/// has its store, and an asset persister an asset that keeps that kind of state.
/// </summary>
public sealed class PersisterContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        foreach (var document in content.scenes.Concat(content.templates))
            foreach (var root in document.roots)
                CheckTree(root, "/" + root.name, document.file, errors);
    }

    static void CheckTree(SceneObject obj, string path, string file, ContentErrors errors)
    {
        foreach (var component in obj.components)
        {
            if (component is not IPersisterCheck persister) continue;
            foreach (var problem in persister.FindContentProblems())
                errors.Add(file, path, $"component {component.GetType().FullName}: {problem}");
        }
        foreach (var child in obj.children)
            CheckTree(child, path + "/" + child.name, file, errors);
    }
}
