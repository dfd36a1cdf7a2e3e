using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The running loop's one list of UI graphics, used for drawing and for hits alike: by sorting order (a root
/// canvas's, or a nested canvas's that overrides sorting), then by hierarchy (a depth-first walk, parents before
/// children, root canvases in the order they were enabled). Drawing goes up the list; a hit walks it down from the
/// top. Each entry carries what its ancestors decide: the canvas groups' alpha and flags, the masks' clip and
/// the raycaster it answers to.
/// <para>
/// The list is brought up to date by every draw and by the first hit of a frame, so hits see the tree as it is when
/// input is read. The tree is walked again only when something the walk read has changed since: the shape of any
/// tree, any rect, the window's size, a canvas group's values, or a root canvas seen through a camera (which moves
/// without the canvas knowing). The storage grows once and is reused: a steady frame allocates nothing.
/// </para>
/// </summary>
public sealed class CanvasDrawList
{
    static readonly PerLoop<CanvasDrawList> s_current = new(() => new CanvasDrawList());

    readonly List<Canvas> _canvases = [];
    Entry[] _entries = new Entry[64];
    long[] _keys = new long[64];
    int _count;
    readonly List<MaskNode> _masks = [];
    int _builtFrame = -1;
    int _screenWidth;
    int _screenHeight;
    // Where the draw walk is, for its guard: the entry being drawn and the mask whose scissors are pushed.
    int _drawIndex;
    int _drawPushed;

    // What the last walk read besides the tree and its rects, so a later build can tell the walk still holds.
    long _walkedHierarchy = -1;
    long _walkedLayout = -1;
    int _walkedCanvases = -1;
    bool _walkedThroughCamera;
    readonly List<GroupSeen> _groupsSeen = [];

    // The last hit's answer, shared by every raycaster asking about the same point in the same frame.
    int _hitFrame = -1;
    Vector2 _hitPoint;
    int _hitIndex = -1;

    public static CanvasDrawList current => s_current.value;

    internal static CanvasDrawList? currentOrNone => s_current.valueOrDefault;

    /// <summary>How many graphics the last build listed.</summary>
    public int count => _count;

    /// <summary>The graphic at a place in the list (0 draws first).</summary>
    public Graphic this[int index] => (uint)index < (uint)_count ? _entries[index].graphic : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>How many times the tree has been walked to build the list; a build that finds nothing changed doesn't count.</summary>
    public int walkCount { get; private set; }

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        _walkedCanvases = -1;
    }

    internal void Remove(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _walkedCanvases = -1;
    }

    /// <summary>
    /// Draws every listed graphic into the backend; one that fails is logged and the rest still draw. Canvases seen
    /// through a camera that draws into a render target are left to <see cref="DrawTarget"/>.
    /// </summary>
    public void Draw(IUIDrawBackend backend, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(backend);
        backend.BeginFrame(screenWidth, screenHeight);
        Build(screenWidth, screenHeight, null);
        DrawEntries(backend, screenWidth, screenHeight);
    }

    /// <summary>
    /// Draws the root canvases seen through the cameras that draw into <paramref name="target"/> onto its surface:
    /// laid out for the surface's size and projected through their camera onto it. The window's list is walked again
    /// on its next build.
    /// </summary>
    public void DrawTarget(RenderTexture target, IUIDrawBackend backend)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(backend);
        int width = target.surfaceWidth, height = target.surfaceHeight;
        backend.BeginFrame(width, height);
        Build(width, height, target);
        DrawEntries(backend, width, height);
    }

    void DrawEntries(IUIDrawBackend backend, int screenWidth, int screenHeight)
    {
        var screen = new Rect(0f, 0f, screenWidth, screenHeight);
        _drawPushed = -1;
        int next = 0;
        while (next < _count)
        {
            try
            {
                next = DrawFrom(next, backend, screen);
            }
            catch (Exception e)
            {
                // The failing graphic is logged and skipped; the scissors it was drawn under stay pushed.
                Log.Exception(e, _entries[_drawIndex].graphic);
                next = _drawIndex + 1;
            }
        }
        MoveScissors(backend, _drawPushed, -1);
    }

    // Kept free of exception handling, which would keep the loop's state in memory at every step; the index and
    // the pushed mask in fields tell the guard in DrawEntries where a failure happened.
    const int GraphicHintDistance = 4;

    int DrawFrom(int from, IUIDrawBackend backend, Rect screen)
    {
        var entries = new ReadOnlySpan<Entry>(_entries, 0, _count);
        var masks = CollectionsMarshal.AsSpan(_masks);
        int pushed = _drawPushed;
        for (int i = from; i < entries.Length; i++)
        {
            ref readonly var entry = ref entries[i];
            // The graphics lie all over the heap: asked for a few entries ahead, their first reads overlap the draws before.
            if ((uint)(i + GraphicHintDistance) < (uint)entries.Length) CacheHint.Prefetch(entries[i + GraphicHintDistance].graphic);
            if (entry.alpha <= 0f) continue;
            var clip = entry.mask >= 0 ? masks[entry.mask].clip : screen;
            if (!Overlaps(entry.screenRect, clip) || !Overlaps(entry.screenRect, screen)) continue;
            if (pushed != entry.mask) _drawPushed = pushed = MoveScissors(backend, pushed, entry.mask);
            _drawIndex = i;
            entry.graphic.Draw(new UIDrawContext(backend, entry.screenRect, entry.pixelsPerUnit, entry.alpha));
        }
        return entries.Length;
    }

    /// <summary>Rebuilds the list for the window as it is now.</summary>
    public void Rebuild() => Build(Screen.width, Screen.height, null);

    /// <summary>
    /// Answers a raycaster: true when the top-most hittable graphic under the point belongs to it. A graphic is
    /// hittable when it is a raycast target, no group above it has blocking off, it lies inside every mask above it,
    /// and a raycaster above it answers for it.
    /// </summary>
    internal bool Raycast(Vector2 point, CanvasRaycaster asker, out RaycastResult result)
    {
        int frame = Time.frameCount;
        if (_builtFrame != frame) Build(Screen.width, Screen.height, null);
        if (_hitFrame != frame || _hitPoint != point || _hitIndex >= _count)
        {
            _hitFrame = frame;
            _hitPoint = point;
            _hitIndex = TopHit(point);
        }
        result = default;
        if (_hitIndex < 0) return false;
        ref readonly var entry = ref _entries[_hitIndex];
        if (entry.raycaster != asker) return false;
        result.sceneObject = entry.graphic.sceneObject;
        result.screenPosition = point;
        result.worldPosition = new Vector3(point, 0f);
        return true;
    }

    int TopHit(Vector2 point)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref readonly var entry = ref _entries[i];
            if (!entry.blocks || entry.raycaster is null || !entry.graphic.raycastTarget || !entry.raycaster.isActiveAndEnabled) continue;
            if (!entry.screenRect.Contains(point)) continue;
            if (entry.mask >= 0 && !_masks[entry.mask].clip.Contains(point)) continue;
            return i;
        }
        return -1;
    }

    // With a target, only the canvases seen through its cameras are listed, and the next window build walks again.
    void Build(int screenWidth, int screenHeight, RenderTexture? target)
    {
        // Roots take the window's size (or their camera's target's) first, then rects are laid out in them, before
        // anything is drawn or hit: so both see this frame's layout, and no group lays out in a root not yet sized.
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            if (TargetOf(canvas) is { } own) canvas.UpdateRootLayout(own.surfaceWidth, own.surfaceHeight);
            else canvas.UpdateRootLayout(screenWidth, screenHeight);
        }
        LayoutRebuilder.currentOrNone?.Flush();
        _builtFrame = target is null ? Time.frameCount : -1;
        _hitFrame = -1;
        if (target is null && WalkHolds(screenWidth, screenHeight)) return;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _count = 0;
        _masks.Clear();
        _groupsSeen.Clear();
        _walkedThroughCamera = false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            var camera = canvas.projectingCamera;
            if (!ReferenceEquals(TargetOf(canvas), target)) continue;
            _walkedThroughCamera |= camera is not null;
            var state = new WalkState
            {
                order = canvas.sortingOrder,
                alpha = 1f,
                blocks = true,
                mask = -1,
                projection = target is null ? new CanvasProjection(camera) : new CanvasProjection(camera, screenWidth, screenHeight),
            };
            Walk(canvas.sceneObject, state, canvas);
        }
        if (!InOrder()) Array.Sort(_keys, _entries, 0, _count);
        walkCount++;
        _walkedHierarchy = SceneObject.hierarchyVersion;
        _walkedLayout = RectTransform.layoutVersion;
        _walkedCanvases = target is null ? _canvases.Count : -1;
    }

    /// <summary>The live render target a root canvas's camera draws into, or null when it is drawn on the window.</summary>
    // Read from the root's own fields: every build asks it of every root, and an overlay answers at once.
    static RenderTexture? TargetOf(Canvas root) =>
        root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera.IsAlive() && root.worldCamera!.targetTexture is { isReleased: false } target
            ? target
            : null;

    /// <summary>True when the last walk's list is still the tree's: nothing it read has changed.</summary>
    bool WalkHolds(int screenWidth, int screenHeight)
    {
        if (_walkedThroughCamera || _walkedCanvases != _canvases.Count || screenWidth != _screenWidth || screenHeight != _screenHeight) return false;
        if (SceneObject.hierarchyVersion != _walkedHierarchy || RectTransform.layoutVersion != _walkedLayout) return false;
        // A canvas turned to a camera, or a group's values, change no tree: they are read again here.
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.renderMode != RenderMode.ScreenSpaceOverlay && canvas.isActiveAndEnabled && canvas.projectingCamera is not null) return false;
        }
        var seen = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_groupsSeen);
        for (int i = 0; i < seen.Length; i++)
            if (seen[i].group.alpha != seen[i].alpha || seen[i].group.blocksRaycasts != seen[i].blocks) return false;
        return true;
    }

    void Walk(SceneObject node, WalkState state, Canvas root)
    {
        if (!node.activeInHierarchy) return;
        Canvas? canvas = null;
        CanvasGroup? group = null;
        CanvasRaycaster? raycaster = null;
        RectMask? mask = null;
        var components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when canvas is null: canvas = c; break;
                case CanvasGroup g when group is null && g.enabled: group = g; break;
                case CanvasRaycaster r when raycaster is null && r.enabled: raycaster = r; break;
                case RectMask m when mask is null && m.enabled: mask = m; break;
            }
        }
        if (canvas is not null && canvas != root)
        {
            // A disabled nested canvas hides its subtree, as a disabled root does.
            if (!canvas.enabled) return;
            if (canvas.overrideSorting) state.order = canvas.sortingOrder;
        }
        if (group is not null)
        {
            _groupsSeen.Add(new GroupSeen(group, group.alpha, group.blocksRaycasts));
            state.alpha *= Math.Clamp(group.alpha, 0f, 1f);
            state.blocks &= group.blocksRaycasts;
        }
        if (raycaster is not null) state.raycaster = raycaster;
        if (mask is not null) state.mask = PushMask(node, state);

        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { enabled: true } graphic) Append(graphic, state);

        var children = node.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], state, root);
    }

    int PushMask(SceneObject node, in WalkState state)
    {
        var own = state.projection.ScreenRectOf(node.MakeRectTransform());
        var clip = state.mask >= 0 ? UIRects.Intersect(_masks[state.mask].clip, own) : own;
        _masks.Add(new MaskNode(own, clip, state.mask));
        return _masks.Count - 1;
    }

    void Append(Graphic graphic, in WalkState state)
    {
        var rect = graphic.rectTransform;
        var screenRect = state.projection.ScreenRectOf(rect);
        var local = rect.rect;
        float pixelsPerUnit = local.width > 0f ? screenRect.width / local.width : local.height > 0f ? screenRect.height / local.height : 1f;
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        _entries[_count] = new Entry(graphic, screenRect, pixelsPerUnit, state.alpha, state.blocks, state.mask, state.raycaster);
        // Sorting order first, then the walk's order; the walk's index makes every key unique, so any sort keeps it.
        _keys[_count] = ((long)state.order << 32) | (uint)_count;
        _count++;
    }

    bool InOrder()
    {
        for (int i = 1; i < _count; i++)
            if (_keys[i - 1] > _keys[i]) return false;
        return true;
    }

    /// <summary>
    /// Pops scissors up to the deepest mask shared by what is pushed and what is wanted, then pushes the wanted
    /// chain's rest outermost first, so nested masks stay nested on the backend's stack. Returns the mask now pushed.
    /// </summary>
    int MoveScissors(IUIDrawBackend backend, int pushed, int wanted)
    {
        if (pushed == wanted) return wanted;
        int shared = pushed;
        while (shared >= 0 && !IsWithin(wanted, shared))
        {
            backend.PopScissor();
            shared = _masks[shared].parent;
        }
        PushChain(backend, wanted, shared);
        return wanted;
    }

    void PushChain(IUIDrawBackend backend, int mask, int stopAt)
    {
        if (mask == stopAt || mask < 0) return;
        PushChain(backend, _masks[mask].parent, stopAt);
        backend.PushScissor(_masks[mask].rect);
    }

    /// <summary>True when <paramref name="ancestor"/> is <paramref name="mask"/> or one of the masks above it.</summary>
    bool IsWithin(int mask, int ancestor)
    {
        for (int m = mask; m >= 0; m = _masks[m].parent)
            if (m == ancestor) return true;
        return false;
    }

    static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    struct WalkState
    {
        public int order;
        public float alpha;
        public bool blocks;
        public int mask;
        public CanvasRaycaster? raycaster;
        public CanvasProjection projection;
    }

    readonly record struct Entry(Graphic graphic, Rect screenRect, float pixelsPerUnit, float alpha, bool blocks, int mask, CanvasRaycaster? raycaster);

    readonly record struct GroupSeen(CanvasGroup group, float alpha, bool blocks);

    readonly record struct MaskNode(Rect rect, Rect clip, int parent);
}
