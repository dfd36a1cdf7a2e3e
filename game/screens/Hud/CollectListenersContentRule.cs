/*
 * Gathers the distinct resource names of the registries and, for each scene with the game scene's
 * name, the piece listeners under its roots. CheckTree then walks each root recursively and
 * compares those names with what the listeners on each controller's channel take. Shortfalls go to
 * the shared error list, so one run reports them together.
 */
using Kestrune.UI;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.UI;

/// <summary>
/// In the game scene, every collect controller's piece channel is answered for every resource of the resource
/// registry: a resource no listener takes is paid without a flight, and the player never sees where it went.
/// </summary>
public sealed class CollectListenersContentRule : IContentRule
{
    public const string GameSceneName = "Game";

    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        // With no resources here, nothing can be missing and no controller is reported.
        var resources = content.assets.FindAll<ResourceRegistry>()
            .SelectMany(r => r.resourceConfigs ?? [])
            .Where(r => r is not null)
            .Select(r => r.name)
            .Distinct(StringComparer.Ordinal)
            .ToList();
        foreach (var document in content.scenes.Where(d => d.name == GameSceneName))
        {
            // Collected over all roots before any tree is walked, because a controller's listener
            // may sit under another root; inactive ones count too.
            var listeners = document.roots
                .SelectMany(r => r.GetComponentsInChildren<CurrencyAnimationSpawnerListener>(includeInactive: true))
                .ToList();
            foreach (var root in document.roots)
                CheckTree(root, "/" + root.name, document.file, resources, listeners, errors);
        }
    }

    static void CheckTree(SceneObject obj, string path, string file, List<string> resources,
        List<CurrencyAnimationSpawnerListener> listeners, ContentErrors errors)
    {
        foreach (var controller in obj.GetComponents<CurrencyAnimationController>())
        {
            var channel = controller.spawner;
            // Channels match by identity, not by name. A controller without a channel gets an
            // empty set, so every resource is reported for it.
            var served = listeners
                .Where(l => channel is not null && ReferenceEquals(l.Event, channel))
                .SelectMany(l => l.currencyTypes)
                .Where(t => t is not null)
                .Select(t => t.name)
                .ToHashSet(StringComparer.Ordinal);
            // With resources A, B, C and listeners taking A and C, one error names B.
            var missing = resources.Where(r => !served.Contains(r)).ToList();
            if (missing.Count > 0)
                errors.Add(file, path, $"collect controller: no piece listener on {channel?.name ?? "its channel (none is set)"} takes {string.Join(", ", missing)}; such amounts would be paid without a flight");
        }
        foreach (var child in obj.children)
            CheckTree(child, path + "/" + child.name, file, resources, listeners, errors);
    }
}
