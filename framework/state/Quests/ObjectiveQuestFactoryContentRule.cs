using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// What an objective factory needs to pay its track: a points currency (without one, untyped amounts would count
/// as points), a reward channel for the draws of opened chests, and a pool behind every listed chest. Its points and
/// chests are saved only in an <see cref="ObjectiveQuestStateCollection"/>, so the persister of its controller needs
/// a store of that type.
/// </summary>
public sealed class ObjectiveQuestFactoryContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var factory in content.assets.FindAll<ObjectiveQuestFactory>())
        {
            var file = content.FileOf(factory);
            if (factory.currencyType is null)
                errors.Add(file, "/_currencyType", $"objective quest factory \"{factory.name}\" has no points currency, so no reward counts toward its chests");
            if (factory.rewardEvent is null)
                errors.Add(file, "/_rewardEvent", $"objective quest factory \"{factory.name}\" has no reward channel, so an opened chest pays nothing");
            for (int i = 0; i < factory.rewardPools.Count; i++)
                if (factory.rewardPools[i] is null)
                    errors.Add(file, $"/_rewards/{i}", $"objective quest factory \"{factory.name}\": chest {i} has no reward pool");
        }
        foreach (var document in content.scenes.Concat(content.templates))
            foreach (var root in document.roots) CheckStores(root, "/" + root.name, document.file, errors);
    }

    // A persister's controller is a component of the same document, so each document is checked on its own.
    static void CheckStores(SceneObject obj, string path, string file, ContentErrors errors)
    {
        foreach (var persister in obj.GetComponents<QuestPersister>())
        {
            if (persister.controller is not { } controller || persister.state is not { } store || store is ObjectiveQuestStateCollection) continue;
            if (controller.questFactories.OfType<ObjectiveQuestFactory>().FirstOrDefault() is not { } objective) continue;
            errors.Add(file, path,
                $"component {typeof(QuestPersister).FullName}: its store \"{store.name}\" is a {store.GetType().Name}, but its controller holds objective quest factory \"{objective.name}\", whose points and chests only an {nameof(ObjectiveQuestStateCollection)} keeps");
        }
        foreach (var child in obj.children) CheckStores(child, path + "/" + child.name, file, errors);
    }
}
