using Kestrune.Common.Persistence;
using Kestrune.Common.Quests;
using Platform.Assets;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Every store a persister in a scene or template fills is a member of the game state: the save file writes only
/// the game state's members, so a store outside it is filled while playing and lost at every restart. A persister
/// without a store is its own check's concern; content without a game state has nothing to compare with.
/// </summary>
/// <remarks>
/// A quest store, besides, belongs to exactly one quest persister: a controller's persister clears the store's
/// records when its factories' maps are empty and writes the renewal deadline, so a second controller on the same
/// store would lose its records and share the deadline; and a store the game state lists for quests that no
/// persister fills is saved empty forever.
/// </remarks>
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
        var questHolders = new Dictionary<DataAsset, string>(ReferenceEqualityComparer.Instance);
        foreach (var document in content.scenes.Concat(content.templates))
            foreach (var root in document.roots)
                Check(root, "/" + root.name, document.file, new Walk(members, gameStateNames, questHolders, errors));
        foreach (var gameState in gameStates) CheckQuestStates(gameState, content, questHolders, errors);
    }

    sealed record Walk(HashSet<DataAsset> members, string gameStateNames, Dictionary<DataAsset, string> questHolders, ContentErrors errors);

    static void Check(SceneObject obj, string path, string file, Walk walk)
    {
        foreach (var persister in obj.GetComponents<IStorePersister>())
        {
            if (persister.store is not { } store) continue;
            if (persister is QuestPersister) CheckQuestHolder(store, path, file, walk);
            if (walk.members.Contains(store)) continue;
            var hint = store is QuestStateCollection ? "; quest stores are listed in its questStates" : "";
            walk.errors.Add(file, path,
                $"component {persister.GetType().FullName}: its store \"{store.name}\" is no member of the game state {walk.gameStateNames}, so it would never be saved{hint}");
        }
        foreach (var child in obj.children) Check(child, path + "/" + child.name, file, walk);
    }

    static void CheckQuestHolder(DataAsset store, string path, string file, Walk walk)
    {
        var here = $"{file}: {path}";
        if (walk.questHolders.TryAdd(store, here)) return;
        walk.errors.Add(file, path,
            $"component {typeof(QuestPersister).FullName}: its store \"{store.name}\" is already filled by the quest persister at {walk.questHolders[store]}; two controllers on one store clear each other's records and share one renewal deadline");
    }

    static void CheckQuestStates(GameState gameState, ContentSet content, Dictionary<DataAsset, string> questHolders, ContentErrors errors)
    {
        for (int i = 0; i < gameState.questStates.Count; i++)
        {
            if (gameState.questStates[i] is not { } store || questHolders.ContainsKey(store)) continue;
            errors.Add(content.FileOf(gameState), $"/questStates/{i}",
                $"game state \"{gameState.name}\" lists quest store \"{store.name}\", but no quest persister fills it, so no quest progress is ever saved there");
        }
    }
}
