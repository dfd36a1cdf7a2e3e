using Kestrune.IncrementalEngine;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Where a game manager starts the engine on its own object, no scene or template places an engine runner as data:
/// only one runner drives the engine, so a placed one would either take it from the manager or drive nothing.
/// </summary>
public sealed class EngineRunnerContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        var documents = content.scenes.Concat(content.templates).ToList();
        if (!documents.Any(document => document.roots.Any(root => root.GetComponentsInChildren<GameManager>(includeInactive: true).Length > 0))) return;
        foreach (var document in documents)
            foreach (var root in document.roots)
                Check(root, "/" + root.name, document.file, errors);
    }

    static void Check(SceneObject obj, string path, string file, ContentErrors errors)
    {
        if (obj.GetComponent<RoutineEngineRunner>() is not null)
            errors.Add(file, path, "an engine runner is placed here, but the game manager starts the engine on its own object: one runner at a time");
        foreach (var child in obj.children) Check(child, path + "/" + child.name, file, errors);
    }
}
