using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// Every balance monitor in the scenes and templates keeps at least one bucket and has exactly one runner beside
/// it: with none it never updates, with two the one it finds first is a matter of component order.
/// </summary>
public sealed class BalanceMonitorContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var document in content.scenes.Concat(content.templates))
            foreach (var root in document.roots)
                CheckTree(root, "/" + root.name, document.file, errors);
    }

    static void CheckTree(SceneObject obj, string path, string file, ContentErrors errors)
    {
        foreach (var monitor in obj.GetComponents<BalanceMonitor>())
        {
            if (monitor.sampleCount < 1)
                errors.Add(file, path, $"balance monitor: _sampleCount is {monitor.sampleCount}; it keeps at least 1 bucket");
            int runners = obj.GetComponents<BalanceMonitor.IRunner>().Length;
            if (runners != 1)
                errors.Add(file, path, $"balance monitor: {runners} runners on its object; it needs exactly one ({nameof(BalanceMonitorIncrementalRunner)} or {nameof(InvokeRunner)})");
        }
        foreach (var child in obj.children)
            CheckTree(child, path + "/" + child.name, file, errors);
    }
}
