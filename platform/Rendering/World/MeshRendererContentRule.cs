using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>
/// A mesh renderer in content names its material one way: "material" alone (one slot), or every slot in
/// "_sharedMaterials". Given both, the slots win, so a "material" that differs from their first would be dropped
/// without a word.
/// </summary>
public sealed class MeshRendererContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var document in content.scenes.Concat(content.templates))
            foreach (var root in document.roots) Check(root, "/" + root.name, document.file, errors);
    }

    static void Check(SceneObject obj, string path, string file, ContentErrors errors)
    {
        foreach (var renderer in obj.GetComponents<MeshRenderer>())
        {
            var first = renderer.material;
            if (renderer.ignoredMaterial is { } ignored)
                errors.Add(file, path, $"component {typeof(MeshRenderer).FullName}: \"material\" {ignored.name} differs from slot 0 of \"_sharedMaterials\" " +
                    $"({first?.name ?? "none"}); list every slot in \"_sharedMaterials\" alone");
        }
        foreach (var child in obj.children) Check(child, path + "/" + child.name, file, errors);
    }
}
