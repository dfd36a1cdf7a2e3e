using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// In each scene and template, no currency type is answered twice on one piece channel: two listeners taking a type
/// would both make a piece for one amount, and only one of them may fly (the other is put back unseen).
/// </summary>
public sealed class CurrencyPieceListenerContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var document in content.scenes.Concat(content.templates))
        {
            // Per channel, each type with the path of the listener that took it first.
            var taken = new Dictionary<CurrencyAnimationSpawnerEvent, Dictionary<string, string>>(ReferenceEqualityComparer.Instance);
            foreach (var root in document.roots)
                CheckTree(root, "/" + root.name, document.file, taken, errors);
        }
    }

    static void CheckTree(SceneObject obj, string path, string file,
        Dictionary<CurrencyAnimationSpawnerEvent, Dictionary<string, string>> taken, ContentErrors errors)
    {
        foreach (var listener in obj.GetComponents<CurrencyAnimationSpawnerListener>())
        {
            if (listener.Event is not CurrencyAnimationSpawnerEvent channel) continue;
            if (!taken.TryGetValue(channel, out var types)) taken.Add(channel, types = new(StringComparer.Ordinal));
            foreach (var type in listener.currencyTypes)
            {
                if (type is null) continue;
                if (types.TryGetValue(type.name, out var first))
                    errors.Add(file, path, $"currency piece listener: {type.name} is answered on {channel.name} already by {first}; one amount would make two pieces");
                else types.Add(type.name, path);
            }
        }
        foreach (var child in obj.children)
            CheckTree(child, path + "/" + child.name, file, taken, errors);
    }
}
