using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// A renewing factory is its controller's only factory: all factories of a controller share its one store, and a
/// renewal empties the factory's map, whose next save clears the store's records and sets its one deadline, so a
/// second factory would lose its progress at every renewal and share the deadline.
/// </summary>
public sealed class QuestControllerContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var document in content.scenes.Concat(content.templates))
            foreach (var root in document.roots) CheckTree(root, "/" + root.name, document.file, errors);
    }

    static void CheckTree(SceneObject obj, string path, string file, ContentErrors errors)
    {
        foreach (var controller in obj.GetComponents<QuestController>()) Check(controller, path, file, errors);
        foreach (var child in obj.children) CheckTree(child, path + "/" + child.name, file, errors);
    }

    static void Check(QuestController controller, string path, string file, ContentErrors errors)
    {
        var factories = controller.questFactories;
        if (factories.Count(f => f is not null) < 2) return;
        var reported = new HashSet<QuestFactory>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < factories.Count; i++)
        {
            if (factories[i] is not { DaysTimeout: > 0 } renewing || !reported.Add(renewing)) continue;
            var others = factories.Where(f => f is not null && !ReferenceEquals(f, renewing)).Select(f => $"\"{f!.name}\"").Distinct().ToList();
            var company = others.Count > 0 ? "shares the controller's store with " + string.Join(", ", others) : "is listed more than once";
            errors.Add(file, path,
                $"component {controller.GetType().FullName}: factory \"{renewing.name}\" at _questFactories/{i} renews every {renewing.DaysTimeout} day(s) but {company}; a renewal clears the whole store, so a renewing factory needs a controller of its own");
        }
    }
}
