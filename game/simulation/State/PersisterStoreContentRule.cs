using Kestrune.Common.Persistence;
using Platform.Assets;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Every store a persister in a scene or template fills is a member of the game state: the save file writes only
/// the game state's members, so a store outside it is filled while playing and lost at every restart. A persister
/// without a store is its own check's concern; content without a game state has nothing to compare with.
/// </summary>
public sealed class PersisterStoreContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        var gameStates = content.assets.FindAll<GameState>().ToList();
        if (gameStates.Count == 0) return;
        var members = new HashSet<DataAsset>(gameStates.SelectMany(state => state.stores), ReferenceEqualityComparer.Instance);
        var gameStateNames = string.Join(", ", gameStates.Select(state => $"\"{state.name}\""));
        foreach (var document in content.scenes.Concat(content.templates))
            foreach (var root in document.roots)
                Check(root, "/" + root.name, document.file, members, gameStateNames, errors);
    }

    static void Check(SceneObject obj, string path, string file, HashSet<DataAsset> members, string gameStateNames, ContentErrors errors)
    {
        foreach (var persister in obj.GetComponents<IStorePersister>())
        {
            if (persister.store is not { } store || members.Contains(store)) continue;
            errors.Add(file, path,
                $"component {persister.GetType().FullName}: its store \"{store.name}\" is no member of the game state {gameStateNames}, so it would never be saved");
        }
        foreach (var child in obj.children) Check(child, path + "/" + child.name, file, members, gameStateNames, errors);
    }
}
