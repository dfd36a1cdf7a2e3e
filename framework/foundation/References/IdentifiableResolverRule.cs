using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// Fails content whose <see cref="IdentifiableResolver"/> lists two assets under one identifier: only the first
/// would resolve, and saved references to the other would silently fall back.
/// </summary>
public sealed class IdentifiableResolverRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var document in content.scenes)
            for (int i = 0; i < document.roots.Count; i++) CheckTree(document.roots[i], document.file, $"/objects/{i}", errors);
        foreach (var document in content.templates)
            foreach (var root in document.roots) CheckTree(root, document.file, "", errors);
    }

    static void CheckTree(SceneObject obj, string file, string path, ContentErrors errors)
    {
        foreach (var component in obj.components)
        {
            if (component is not IdentifiableResolver resolver) continue;
            foreach (var group in IdentifiableResolver.FindDuplicates(resolver.index))
                foreach (var asset in group)
                    errors.Add(file, path, $"{nameof(IdentifiableResolver)} _index: {IdentifiableResolver.DuplicateMessage(asset)}");
        }
        for (int i = 0; i < obj.childCount; i++) CheckTree(obj.GetChild(i), file, $"{path}/children/{i}", errors);
    }
}
