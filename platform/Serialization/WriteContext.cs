using Platform.Assets;
using Platform.Core;
using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>
/// What writing one content file needs: the file's root objects (so references inside it become "$ref" paths)
/// and the template library (so template roots become "$template" names).
/// </summary>
public sealed class WriteContext(IReadOnlyList<SceneObject>? roots = null, ContentErrors? errors = null, string file = "")
{
    public IReadOnlyList<SceneObject> roots { get; } = roots ?? [];

    public ContentErrors errors { get; } = errors ?? new ContentErrors();

    public string file { get; } = file;

    public TemplateLibrary? templates { get; init; } = GameLoop.current?.templates;

    internal int depth;

    /// <summary>The "Root/Child" path of an object under one of the roots, or null when it lies outside them.</summary>
    internal string? PathOf(SceneObject obj)
    {
        var root = obj.root;
        bool inside = false;
        foreach (var r in roots)
            if (r == root) { inside = true; break; }
        if (!inside) return null;
        var names = new List<string>();
        for (var o = obj; o is not null; o = o.parent) names.Add(o.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
