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
    // The tree's enabled elements and controllers (fitters first on each object), gathered once per rebuild for
    // its four passes; node n's run from its start to node n + 1's.
    readonly List<ILayoutElement> _elements = [];
    readonly List<int> _elementStarts = [];
    readonly List<ILayoutController> _controllers = [];
    readonly List<int> _controllerStarts = [];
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
        _elements.Clear();
        _elementStarts.Clear();
        _controllers.Clear();
        _controllerStarts.Clear();
        Collect(root);
        _elementStarts.Add(_elements.Count);
        _controllerStarts.Add(_controllers.Count);
        int nodes = _nodes.Count;
        for (int n = nodes - 1; n >= 0; n--)
            for (int i = _elementStarts[n]; i < _elementStarts[n + 1]; i++) _elements[i].CalculateLayoutInputHorizontal();
        for (int n = 0; n < nodes; n++)
            for (int i = _controllerStarts[n]; i < _controllerStarts[n + 1]; i++) _controllers[i].SetLayoutHorizontal();
        for (int n = nodes - 1; n >= 0; n--)
            for (int i = _elementStarts[n]; i < _elementStarts[n + 1]; i++) _elements[i].CalculateLayoutInputVertical();
        for (int n = 0; n < nodes; n++)
            for (int i = _controllerStarts[n]; i < _controllerStarts[n + 1]; i++) _controllers[i].SetLayoutVertical();
    }

    // Parents before children; a group's children join the tree, and theirs in turn when they are groups.
    void Collect(RectTransform node)
    {
        _nodes.Add(node);
        Gather(node.sceneObject);
        if (!HasGroup(node.sceneObject)) return;
        var children = node.sceneObject.children;
        for (int i = 0; i < children.Count; i++)
            if (LayoutUtility.TakesPart(children[i])) Collect((RectTransform)children[i].transform);
    }

    // A fitter sizes its own rect before a group on the same object places the children inside it.
    void Gather(SceneObject node)
    {
        _elementStarts.Add(_elements.Count);
        _controllerStarts.Add(_controllers.Count);
        var components = node.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter { enabled: true } fitter) _controllers.Add(fitter);
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.enabled) continue;
            if (component is ILayoutElement element) _elements.Add(element);
            if (component is ILayoutController controller and not ContentSizeFitter) _controllers.Add(controller);
        }
    }
}
