using Platform.Core;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The running loop's set of layout trees to rebuild. A change (a group's setting, an element's size, a child
/// added or resized) marks the top of its layout tree: the outermost group in an unbroken chain of groups above
/// the changed rect. The set is flushed once a frame, before the canvas list is built for drawing or for the
/// frame's first hit, so every rect is laid out before it is seen; untouched trees are not visited at all.
/// </summary>
public sealed class LayoutRebuilder
{
    static readonly PerLoop<LayoutRebuilder> s_current = new(() => new LayoutRebuilder());

    // A tree that keeps marking others (a size feeding back through anchors) stops after this many rounds a frame.
    const int MaxRounds = 8;

    readonly List<RectTransform> _pending = [];
    readonly List<RectTransform> _flushing = [];
    readonly HashSet<RectTransform> _done = [];
    // The trees gathered since the tree count last moved, by their top: a tree whose shape stands is laid out
    // again from what was gathered, without another walk over its objects and their components.
    readonly Dictionary<RectTransform, LayoutTree> _trees = [];
    readonly Stack<LayoutTree> _spareTrees = new();
    long _treesAt = -1;
    // Rebuilds under way: a rebuild started from a callback of another must not recycle the tree that one walks.
    int _rebuilding;
    bool _inFlush;

    public static LayoutRebuilder current => s_current.value;

    internal static LayoutRebuilder? currentOrNone => s_current.valueOrDefault;

    /// <summary>How many layout trees wait for the next flush.</summary>
    public int pendingCount => _pending.Count;

    /// <summary>Marks the layout tree holding the rect for the next flush; nothing when no layout drives it.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (GameLoop.current is null) return;
        current.Mark(rect);
    }

    /// <summary>Lays out the rect's layout tree now, whether or not it was marked.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (TreeRoot(rect) is { } root) current.Rebuild(root);
    }

    /// <summary>As <see cref="MarkLayoutForRebuild(RectTransform)"/>, with the tree's top kept by the caller.</summary>
    internal static void MarkLayoutForRebuild(RectTransform rect, ref LayoutRootCache root)
    {
        if (GameLoop.current is null) return;
        if (root.RootOf(rect) is { } top) current.MarkRoot(top);
    }

    void Mark(RectTransform rect)
    {
        if (TreeRoot(rect) is { } root) MarkRoot(root);
    }

    void MarkRoot(RectTransform root)
    {
        // What a rebuild changes inside the tree it is laying out is already taken care of by that rebuild.
        if (_inFlush && _done.Contains(root)) return;
        // The latest mark is the likeliest again: a frame's changes mostly fall in one tree.
        if ((_pending.Count == 0 || !ReferenceEquals(_pending[^1], root)) && !_pending.Contains(root)) _pending.Add(root);
    }

    /// <summary>The outermost rect of the unbroken chain of layout groups above the rect, else the rect itself when it has a controller.</summary>
    internal static RectTransform? TreeRoot(RectTransform rect)
    {
        RectTransform? root = HasController(rect.sceneObject) ? rect : null;
        for (var above = rect.parent as RectTransform; above is not null && HasGroup(above.sceneObject); above = above.parent as RectTransform)
            root = above;
        return root;
    }

    internal static bool HasGroup(SceneObject node)
    {
        foreach (var component in node.componentSpan)
            if (component is LayoutGroup group && !group.isDestroyed) return group.enabled;
        return false;
    }

    static bool HasController(SceneObject node)
    {
        foreach (var component in node.componentSpan)
            if (component is ILayoutController && component.enabled) return true;
        return false;
    }

    /// <summary>
    /// Rebuilds every marked tree, outer ones first; trees marked by that work are rebuilt in the same flush. A
    /// tree whose rebuild throws is logged and left as far as it got.
    /// </summary>
    public void Flush()
    {
        if (_pending.Count == 0 || _inFlush) return;
        _inFlush = true;
        try
        {
            for (int round = 0; round < MaxRounds && _pending.Count > 0; round++)
            {
                _flushing.Clear();
                _flushing.AddRange(_pending);
                _pending.Clear();
                _flushing.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
                foreach (var root in _flushing)
                {
                    if (!_done.Add(root)) continue;
                    if (root.sceneObject.isDestroyed || !root.sceneObject.activeInHierarchy) continue;
                    // A tree that fails is logged; the flush's other trees are still laid out.
                    try
                    {
                        Rebuild(root);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, root.sceneObject);
                    }
                }
            }
        }
        finally
        {
            _inFlush = false;
            _done.Clear();
        }
    }

    static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.parent; p is not null; p = p.parent) depth++;
        return depth;
    }

    /// <summary>Both passes over one tree: widths (inputs from the leaves up, then places from the top down), then heights.</summary>
    void Rebuild(RectTransform root)
    {
        var tree = TreeOf(root);
        _rebuilding++;
        try
        {
            tree.Run();
        }
        finally
        {
            _rebuilding--;
        }
    }

    /// <summary>The root's tree as gathered while no tree changed, else gathered now.</summary>
    LayoutTree TreeOf(RectTransform root)
    {
        long hierarchy = SceneObject.hierarchyVersion;
        if (hierarchy != _treesAt)
        {
            if (_rebuilding == 0)
                foreach (var stale in _trees.Values) _spareTrees.Push(stale);
            _trees.Clear();
            _treesAt = hierarchy;
        }
        if (_trees.TryGetValue(root, out var tree)) return tree;
        tree = _spareTrees.Count > 0 ? _spareTrees.Pop() : new LayoutTree();
        tree.Gather(root);
        _trees[root] = tree;
        return tree;
    }
}
