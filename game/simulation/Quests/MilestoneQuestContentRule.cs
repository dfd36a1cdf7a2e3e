using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// The milestone controller offers the factory at the current era's number, so it needs a factory at the
/// <see cref="Era"/> value of every era the eras controller of its scene lists; a missing one offers nothing for that
/// whole era, whose chapters then fill only through the claims of quests that never come.
/// </summary>
public sealed class MilestoneQuestContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var document in content.scenes)
        {
            // The resolver fills the controller from its own scene, so the eras come from the same document.
            var eras = new List<EraDefinition>();
            var milestones = new List<(MilestoneQuestController controller, string path)>();
            foreach (var root in document.roots) Collect(root, "/" + root.name, eras, milestones);
            foreach (var (controller, path) in milestones) Check(controller, path, eras, document.file, errors);
        }
    }

    static void Collect(SceneObject obj, string path, List<EraDefinition> eras, List<(MilestoneQuestController, string)> milestones)
    {
        foreach (var controller in obj.GetComponents<ErasController>())
            foreach (var era in controller.eras)
                if (era.IsAlive() && !eras.Contains(era)) eras.Add(era);
        foreach (var controller in obj.GetComponents<MilestoneQuestController>()) milestones.Add((controller, path));
        foreach (var child in obj.children) Collect(child, path + "/" + child.name, eras, milestones);
    }

    static void Check(MilestoneQuestController controller, string path, List<EraDefinition> eras, string file, ContentErrors errors)
    {
        var factories = controller.questFactories;
        foreach (var era in eras)
        {
            int index = (int)era.era;
            if (index >= 0 && index < factories.Count && factories[index] is not null) continue;
            errors.Add(file, path,
                $"component {typeof(MilestoneQuestController).FullName}: no factory at _questFactories/{index}, the value of era \"{era.name}\" ({era.era}), so nothing is offered in that era");
        }
    }
}
