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
    readonly List<RectTransform> _nodes = [];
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

    void Mark(RectTransform rect)
    {
        if (TreeRoot(rect) is not { } root) return;
        // What a rebuild changes inside the tree it is laying out is already taken care of by that rebuild.
        if (_inFlush && _done.Contains(root)) return;
        if (!_pending.Contains(root)) _pending.Add(root);
    }

    /// <summary>The outermost rect of the unbroken chain of layout groups above the rect, else the rect itself when it has a controller.</summary>
    static RectTransform? TreeRoot(RectTransform rect)
    {
        RectTransform? root = HasController(rect.sceneObject) ? rect : null;
        for (var above = rect.parent as RectTransform; above is not null && HasGroup(above.sceneObject); above = above.parent as RectTransform)
            root = above;
        return root;
    }

    static bool HasGroup(SceneObject node) => node.GetComponent<LayoutGroup>() is { enabled: true };

    static bool HasController(SceneObject node)
    {
        var components = node.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController && components[i].enabled) return true;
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
        _nodes.Clear();
        Collect(root);
        for (int i = _nodes.Count - 1; i >= 0; i--) ForElements(_nodes[i], static e => e.CalculateLayoutInputHorizontal());
        for (int i = 0; i < _nodes.Count; i++) ForControllers(_nodes[i], static c => c.SetLayoutHorizontal());
        for (int i = _nodes.Count - 1; i >= 0; i--) ForElements(_nodes[i], static e => e.CalculateLayoutInputVertical());
        for (int i = 0; i < _nodes.Count; i++) ForControllers(_nodes[i], static c => c.SetLayoutVertical());
    }

    // Parents before children; a group's children join the tree, and theirs in turn when they are groups.
    void Collect(RectTransform node)
    {
        _nodes.Add(node);
        if (!HasGroup(node.sceneObject)) return;
        var children = node.sceneObject.children;
        for (int i = 0; i < children.Count; i++)
            if (LayoutUtility.TakesPart(children[i])) Collect((RectTransform)children[i].transform);
    }

    static void ForElements(RectTransform node, Action<ILayoutElement> pass)
    {
        var components = node.sceneObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutElement element && components[i].enabled) pass(element);
    }

    // A fitter sizes its own rect before a group on the same object places the children inside it.
    static void ForControllers(RectTransform node, Action<ILayoutController> pass)
    {
        var components = node.sceneObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter { enabled: true } fitter) pass(fitter);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController controller and not ContentSizeFitter && components[i].enabled) pass(controller);
    }
}
