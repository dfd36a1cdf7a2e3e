using System.Numerics;
using Platform.Core;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Draws the 3D world of a game loop: for each enabled camera (by depth, then the order they were enabled) one view,
/// and in it one instanced draw per mesh and material among the mesh renderers the camera sees; a renderer with
/// several material slots joins one batch per slot (the slot's part of its model with the slot's material). Batches
/// are sorted by material, then mesh, so the order is the same every frame. A steady scene renders without allocating.
/// Renderers are not asked about themselves each frame: each has a slot here that is refreshed when it is told of a
/// change (its transform moved; its model, material or layer changed), and each camera keeps what it saw of every
/// slot while its frustum stays. What each camera draws is kept as well, batch by batch, and what it drew is stamped
/// on the transforms only when a renderer comes into view or leaves it, so a frame costs the changed slots, not the
/// drawn ones nor every renderer.
/// </summary>
public sealed class WorldRenderer
{
    /// <summary>Frames a batch may stay empty before it is dropped, so short-lived pairings don't pile up.</summary>
    const int BatchIdleFrames = 300;

    // A slot is ready to cull, waits to look its mesh up again, or has nothing to draw (no model or material, an
    // empty or broken mesh) until something about it changes.
    const int Ready = 0;
    const int Pending = 1;
    const int Hidden = 2;

    // One slot per registered renderer, in registration order, as parallel arrays: the sweep over every slot reads
    // only the small culling part, the rest is read for the slots drawn or changed. Slots are refreshed when told
    // of a change (moved, new model, material or layer), never asked each frame.
    MeshRenderer?[] _renderers = new MeshRenderer?[64];
    CullSlot[] _cull = new CullSlot[64];
    DrawSlot[] _draw = new DrawSlot[64];
    Matrix4x4[] _matrices = new Matrix4x4[64];
    int _used;

    // Slots blanked by removals. They are squeezed out only once they are a good share of the list: squeezing moves
    // every slot after the first blank, and objects come and go every frame.
    int _holes;

    // Slots whose transform moved since they were last placed, each once (a bit per slot says it is listed).
    // The transform comes with the slot number so placing starts at it, not at the slot.
    MovedSlot[] _moved = new MovedSlot[64];
    int _movedCount;
    ulong[] _movedBits = new ulong[1];

    int _modelRebuilds = Model.rebuilds;

    // Registered renderers flagged for destruction and not yet removed.
    int _flagged;

    readonly List<Camera> _cameras = [];

    // What each camera saw of the slots last time it drew.
    readonly List<ViewVisibility> _views = [];
    long _lastCameraSequence;

    readonly List<DirectionalLight> _lights = [];

    readonly Dictionary<(Mesh, Material), RenderBatch> _batchesByKey = [];
    readonly List<RenderBatch> _batches = [];

    // The numbers of dropped batches, for new ones to take; the next unused number after them.
    readonly Stack<int> _freeBatchNumbers = [];
    int _nextBatchNumber;

    long _frame;
    bool _rendering;

    // Stamps are numbers no other render of any world uses, so a stamp left on a transform by one world never reads
    // as seen by another, and a later stamp is always the larger. The render's own is 0 when it had no view to cull by.
    static long s_lastRenderStamp;
    long _renderStamp;

    // The stamp of the screen or target render in progress, 0 outside one: moved slots placed in it note whether
    // their transform is already stamped seen (a camera drawn on request notes nothing).
    long _placeStamp;

    // What the transforms' seen stamps are measured against: the renderers drawn in these views (the last render's)
    // have this stamp at and above them. A render with other views, or views that forgot what they drew, stamps
    // everything it draws afresh with a new one.
    long _seenStamp;
    readonly List<ViewVisibility> _seenViews = [];
    readonly List<ViewVisibility> _drawnViews = [];
    bool _seenStale;

    // The frustums the last render drew with.
    readonly List<Frustum> _lastFrustums = [];

    // How big the last render's views drew things: per view, the column of its world-to-clip matrix that gives a
    // point's w, and the screen pixels one unit of camera height spans at w = 1.
    readonly List<(Vector4 depth, float pixels)> _lastScales = [];

    // This render's views, worked out before any is drawn so that held poses they may show are written first.
    readonly List<(Camera camera, RenderView view, Frustum frustum)> _nextViews = [];
    readonly HeldPoses _held = new();
    readonly FarFigureSet _figures = new();
    IHeldPose[] _heldBuffer = [];

    internal WorldRenderer() { }

    /// <summary>How many mesh renderers are registered (enabled, on active objects).</summary>
    public int rendererCount { get; private set; }

    public int cameraCount => _cameras.Count;

    /// <summary>Whether an enabled camera carries the tag; walks the registered cameras, allocating nothing.</summary>
    internal bool AnyCameraTagged(string tag)
    {
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].isActiveAndEnabled && _cameras[i].CompareTag(tag)) return true;
        return false;
    }

    /// <summary>What the last <see cref="Render"/> did.</summary>
    public RenderStats lastFrame { get; private set; }

    /// <summary>
    /// Whether the last render drew a renderer at or below the transform. True when nothing was rendered with a
    /// camera yet (or the last render had none): without a view there is nothing to cull by.
    /// </summary>
    public bool WasSeen(Transform transform)
    {
        if (_renderStamp == 0) return true;
        if (transform.seenStamp != _seenStamp) return false;
        if (transform.seenDoubt != _seenStamp) return true;
        return SettleDoubt(transform);
    }

    /// <summary>
    /// Looks below a transform in doubt for a renderer the last render drew, and keeps the answer. Only stamped
    /// transforms can have one below, so the look goes down those alone.
    /// </summary>
    bool SettleDoubt(Transform transform)
    {
        bool seen = DrawsBelow(transform);
        if (seen) transform.seenDoubt = 0;
        else transform.seenStamp = 0;
        return seen;
    }

    bool DrawsBelow(Transform transform)
    {
        for (var r = transform.firstRenderer; r is not null; r = r.nextOnTransform)
            if (ReferenceEquals(r.world, this) && r.worldIndex >= 0 && DrawnInLastRender(r.worldIndex)) return true;
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transform.childTransforms))
        {
            if (child.seenStamp != _seenStamp) continue;
            if (child.seenDoubt != _seenStamp || DrawsBelow(child)) return true;
        }
        return false;
    }

    bool DrawnInLastRender(int index)
    {
        foreach (var view in _seenViews)
            if (view.IsDrawn(index)) return true;
        return false;
    }

    /// <summary>
    /// Whether a sphere there would meet a view of the last render (its box, so a little more than the sphere);
    /// true when nothing was rendered with a camera yet, as <see cref="WasSeen"/>.
    /// </summary>
    public bool MightSee(Vector3 center, float radius) => _renderStamp == 0 || Meets(_lastFrustums, center, radius);

    /// <summary>
    /// How many screen pixels one world unit at the point spanned up the screen in the last render: the most of any
    /// of its views the point is in front of, 0 when it is behind them all. Infinite when nothing was rendered with
    /// a camera yet, as <see cref="WasSeen"/>: without a view nothing counts as small.
    /// </summary>
    public float PixelsPerUnitAt(Vector3 point)
    {
        if (_renderStamp == 0) return float.PositiveInfinity;
        float most = 0f;
        var scales = _lastScales;
        for (int i = 0; i < scales.Count; i++)
        {
            var (depth, pixels) = scales[i];
            float w = point.X * depth.X + point.Y * depth.Y + point.Z * depth.Z + depth.W;
            if (w > 0f) most = MathF.Max(most, pixels / w);
        }
        return most;
    }

    static bool Meets(List<Frustum> frustums, Vector3 center, float radius)
    {
        var extents = new Vector3(radius);
        foreach (var frustum in frustums)
            if (frustum.Intersects(center, extents)) return true;
        return false;
    }

    internal void Hold(IHeldPose holder) => _held.Add(holder);

    internal void Release(IHeldPose holder) => _held.Remove(holder);

    internal void Add(FarFigure figure) => _figures.Add(figure);

    internal void Remove(FarFigure figure) => _figures.Remove(figure);

    /// <summary>Writes the held poses a moved view may show, before it is drawn; keeps the views' frustums and scales.</summary>
    void WriteHeldPosesInView(int height)
    {
        bool moved = _nextViews.Count != _lastFrustums.Count;
        for (int i = 0; !moved && i < _nextViews.Count; i++) moved = !_nextViews[i].frustum.SameAs(_lastFrustums[i]);
        _lastFrustums.Clear();
        _lastScales.Clear();
        foreach (var next in _nextViews)
        {
            _lastFrustums.Add(next.frustum);
            var m = next.view.worldToCamera * next.view.projection;
            _lastScales.Add((new Vector4(m.M14, m.M24, m.M34, m.M44), 0.5f * height * MathF.Abs(next.view.projection.M22)));
        }
        if (moved) WriteHeldPosesMeeting(_lastFrustums);
    }

    /// <summary>Writes the held poses that may show in one of the frustums.</summary>
    void WriteHeldPosesMeeting(List<Frustum> frustums)
    {
        if (_held.count == 0) return;
        // Writing releases the holder, so the holders are walked from a copy.
        int count = _held.CopyTo(ref _heldBuffer);
        for (int i = 0; i < count; i++)
        {
            var holder = _heldBuffer[i];
            _heldBuffer[i] = null!;
            if (holder.heldRadius <= 0f || Meets(frustums, holder.heldPosition, holder.heldRadius)) holder.WritePose();
        }
    }

    /// <summary>The light of the first enabled directional light, else <see cref="LightData.fallback"/>.</summary>
    public LightData light
    {
        get
        {
            foreach (var candidate in _lights)
                if (candidate.isActiveAndEnabled) return candidate.data;
            return LightData.fallback;
        }
    }

    /// <summary>
    /// Draws one frame of the world to a screen of the given size through <paramref name="backend"/>: the cameras
    /// with no <see cref="Camera.targetTexture"/>.
    /// </summary>
    public void Render(IRenderBackend backend, int width, int height) => Render(backend, width, height, null);

    /// <summary>Draws the cameras that target <paramref name="target"/> into it, at its surface's size.</summary>
    public void RenderTarget(IRenderBackend backend, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Render(backend, target.surfaceWidth, target.surfaceHeight, target);
    }

    /// <summary>
    /// Draws one camera alone into its target texture now, at the target's surface size, whether the camera is
    /// enabled or not: a camera kept disabled renders only on request. The held poses its view may show are written
    /// first. What the screen's render leaves (its stats, the views that tell what was seen) stays as it was;
    /// what this draws is marked seen in the last render too.
    /// </summary>
    public void RenderCamera(IRenderBackend backend, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(camera);
        var target = camera.targetTexture
            ?? throw new InvalidOperationException($"Camera {camera.name} has no target texture to render into.");
        if (target.isReleased) throw new InvalidOperationException($"Camera {camera.name} targets a released render texture.");
        if (_rendering) throw new InvalidOperationException("The world is already rendering; a camera can't render from inside a frame.");
        _rendering = true;
        try
        {
            if (_holes > 0 && _holes * 4 >= _used) Compact();
            int width = target.surfaceWidth, height = target.surfaceHeight;
            backend.BeginFrame(width, height);
            var view = new RenderView(camera.worldToCameraMatrix, camera.ProjectionFor((float)width / height), camera.transform.position,
                camera.backgroundColor, camera.clearBackground, light);
            var frustum = Frustum.FromMatrix(view.worldToCamera * view.projection);
            _requestFrustum.Clear();
            _requestFrustum.Add(frustum);
            WriteHeldPosesMeeting(_requestFrustum);
            backend.BeginView(view);
            int drawCalls = 0, instances = 0;
            var visibility = RequestVisibility(camera);
            Gather(visibility, frustum, camera.cullingMask);
            DrawBatches(visibility, backend, ref drawCalls, ref instances);
            // What it drew counts as seen until the next render, which stamps its own views afresh.
            if (!_seenViews.Contains(visibility)) _seenViews.Add(visibility);
            _seenStale = true;
            backend.EndView();
            backend.EndFrame();
        }
        finally
        {
            _rendering = false;
        }
    }

    // A camera drawn on request that is not registered (disabled) is tested afresh each time: nothing tells it of
    // changes between its renders.
    readonly List<Frustum> _requestFrustum = [];
    ViewVisibility? _requestView;

    ViewVisibility RequestVisibility(Camera camera)
    {
        if (camera.inWorld) return VisibilityFor(camera);
        if (_requestView is null || !ReferenceEquals(_requestView.camera, camera)) _requestView = new ViewVisibility(camera, _movedBits.Length);
        _requestView.Grow(_movedBits.Length);
        _requestView.Drop();
        return _requestView;
    }

    /// <summary>Fills <paramref name="targets"/> with the distinct live targets of the enabled cameras, in drawing order.</summary>
    public void CollectTargets(List<RenderTexture> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        targets.Clear();
        foreach (var camera in _cameras)
            if (camera.isActiveAndEnabled && camera.targetTexture is { isReleased: false } target && !targets.Contains(target))
                targets.Add(target);
    }

    void Render(IRenderBackend backend, int width, int height, RenderTexture? target)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (_rendering) throw new InvalidOperationException("The world is already rendering; a backend can't render it again from inside a frame.");
        _rendering = true;
        try
        {
            _frame++;
            if (_holes > 0 && _holes * 4 >= _used) Compact();
            SortCameras();
            backend.BeginFrame(width, height);
            float aspect = height > 0 ? (float)width / height : 1f;
            var lightData = light;
            int drawCalls = 0, instances = 0, culled = 0, views = 0;
            _renderStamp = Interlocked.Increment(ref s_lastRenderStamp);
            _placeStamp = _renderStamp;
            // The views are worked out before any is drawn, so a camera enabled while drawing waits for the next frame.
            _nextViews.Clear();
            foreach (var camera in _cameras)
            {
                if (!camera.isActiveAndEnabled || !ReferenceEquals(camera.targetTexture, target)) continue;
                var view = new RenderView(camera.worldToCameraMatrix, camera.ProjectionFor(aspect), camera.transform.position,
                    camera.backgroundColor, camera.clearBackground, lightData);
                _nextViews.Add((camera, view, Frustum.FromMatrix(view.worldToCamera * view.projection)));
            }
            WriteHeldPosesInView(height);
            // Far figures follow the screen's views; before the gather, so a zoom draws them switched at once.
            if (target is null && _nextViews.Count > 0 && _figures.count > 0) _figures.Refresh(this, _lastScales);
            _drawnViews.Clear();
            foreach (var (camera, view, frustum) in _nextViews)
            {
                // One disabled by an earlier view's drawing is skipped.
                if (!camera.isActiveAndEnabled) continue;
                backend.BeginView(view);
                var visibility = VisibilityFor(camera);
                culled += Gather(visibility, frustum, camera.cullingMask);
                _drawnViews.Add(visibility);
                DrawBatches(visibility, backend, ref drawCalls, ref instances);
                backend.EndView();
                views++;
            }
            backend.EndFrame();
            if (views == 0) _renderStamp = 0;
            else StampDrawnViews();
            RetireIdleBatches();
            // The stats are the screen's; an off-screen surface drawn after it leaves them alone.
            if (target is null) lastFrame = new RenderStats(drawCalls, instances, culled, views);
        }
        finally
        {
            _rendering = false;
            _placeStamp = 0;
        }
    }

    /// <summary>
    /// Keeps the seen stamps while this render drew the same views as the last: what came or left was stamped as
    /// it did. Otherwise everything drawn now is stamped with a new stamp, and the old stamps mean nothing.
    /// </summary>
    void StampDrawnViews()
    {
        bool same = !_seenStale && _seenViews.Count == _drawnViews.Count;
        for (int i = 0; same && i < _drawnViews.Count; i++) same = ReferenceEquals(_seenViews[i], _drawnViews[i]);
        if (same) return;
        _seenStale = false;
        _seenViews.Clear();
        _seenViews.AddRange(_drawnViews);
        _seenStamp = Interlocked.Increment(ref s_lastRenderStamp);
        int words = (_used + 63) >> 6;
        foreach (var view in _drawnViews)
        {
            var drawn = view.drawn;
            for (int w = 0; w < words; w++)
                for (ulong bits = drawn[w]; bits != 0; bits &= bits - 1)
                    _draw[(w << 6) + BitOperations.TrailingZeroCount(bits)].transform?.MarkSeen(_seenStamp);
        }
    }

    /// <summary>
    /// Brings the view's kept batches up to date: slots that came into it join their batches, slots that left go,
    /// and drawn slots that moved get their new matrix; returns how many were culled.
    /// </summary>
    int Gather(ViewVisibility view, in Frustum frustum, int cullingMask)
    {
        PlaceMoved();
        if (!view.valid || view.cullingMask != cullingMask || !view.frustum.SameAs(frustum)) view.Reset(frustum, cullingMask);
        var known = view.known;
        var eligible = view.eligible;
        var visible = view.visible;
        var renderers = _renderers;
        int culled = 0;
        int n = _used;
        for (int w = 0, first = 0; first < n; w++, first += 64)
        {
            int count = Math.Min(64, n - first);
            ulong all = count == 64 ? ulong.MaxValue : (1UL << count) - 1;
            // Slots that changed since the camera last saw them, or that it never saw, are tested now.
            for (ulong unknown = all & ~known[w]; unknown != 0; unknown &= unknown - 1)
            {
                int bit = BitOperations.TrailingZeroCount(unknown);
                int index = first + bit;
                ulong mask = 1UL << bit;
                switch (Test(index, frustum, cullingMask))
                {
                    case Seen.Skipped:
                        eligible[w] &= ~mask;
                        visible[w] &= ~mask;
                        break;
                    case Seen.Culled:
                        eligible[w] |= mask;
                        visible[w] &= ~mask;
                        break;
                    default:
                        eligible[w] |= mask;
                        visible[w] |= mask;
                        break;
                }
                // Flagged for destruction, not yet finished: that lasts from a Destroy to the frame's destroy step,
                // which runs before the frame's render, so only a render called from elsewhere meets one. Flagging
                // has every view test the slot again.
                bool draws = (visible[w] & mask) != 0 && !(_flagged > 0 && renderers[index]!.isDestroyed);
                bool drew = (view.drawn[w] & mask) != 0;
                if (draws && drew) MoveInBatches(view, index);
                else if (draws) Come(view, index);
                else if (drew) Leave(view, index);
            }
            known[w] |= all;
            // Bits past the last slot are left from before a squeeze and mean nothing.
            culled += BitOperations.PopCount(eligible[w] & ~visible[w] & all);
        }
        foreach (var kept in view.unsettled) kept.Settle(_matrices);
        view.unsettled.Clear();
        return culled;
    }

    /// <summary>The slot comes into the view: it joins its batches there, and what is above it is seen.</summary>
    void Come(ViewVisibility view, int index)
    {
        ref var draw = ref _draw[index];
        var batch = draw.batch;
        if (batch is null || batch.retired) draw.batch = batch = BatchFor(draw.mesh!, draw.material!);
        Come(view, batch, index);
        if (draw.more is { } more)
        {
            var slots = more.slots;
            for (int k = 0; k < more.count; k++)
            {
                ref var extra = ref slots[k];
                var batchOfExtra = extra.batch;
                if (batchOfExtra is null || batchOfExtra.retired) extra.batch = batchOfExtra = BatchFor(extra.mesh!, extra.material!);
                Come(view, batchOfExtra, index);
            }
        }
        view.drawn[index >> 6] |= 1UL << index;
        if (_seenStamp != 0) draw.transform!.MarkSeen(_seenStamp);
    }

    static void Come(ViewVisibility view, RenderBatch batch, int index)
    {
        var kept = view.BatchFor(batch);
        kept.Come(index);
        view.Unsettle(kept);
    }

    /// <summary>The slot leaves the view: it goes from its batches there, and what is above it is in doubt.</summary>
    void Leave(ViewVisibility view, int index)
    {
        ref readonly var draw = ref _draw[index];
        Leave(view, draw.batch!, index);
        if (draw.more is { } more)
            for (int k = 0; k < more.count; k++) Leave(view, more.slots[k].batch!, index);
        view.drawn[index >> 6] &= ~(1UL << index);
        if (_seenStamp != 0) draw.transform?.DoubtSeen(_seenStamp);
    }

    static void Leave(ViewVisibility view, RenderBatch batch, int index)
    {
        if (view.Drawing(batch) is not { } kept) return;
        kept.Leave(index);
        view.Unsettle(kept);
    }

    /// <summary>The slot leaves every view that draws it, before its batches change or it is blanked.</summary>
    void LeaveEverywhere(int index)
    {
        foreach (var view in _views)
            if (view.IsDrawn(index)) Leave(view, index);
        if (_requestView is { } request && request.IsDrawn(index)) Leave(request, index);
    }

    /// <summary>A drawn slot was tested again (it moved, most likely): its matrix is written in its batches.</summary>
    void MoveInBatches(ViewVisibility view, int index)
    {
        ref readonly var draw = ref _draw[index];
        ref readonly var matrix = ref _matrices[index];
        view.Drawing(draw.batch!)!.Move(index, matrix);
        if (draw.more is { } more)
            for (int k = 0; k < more.count; k++) view.Drawing(more.slots[k].batch!)!.Move(index, matrix);
        // Moved under other parents, it stamps them too; in place it stops at its own transform, which placing it
        // this render may have found so already.
        if (_seenStamp != 0 && !(_placeStamp != 0 && draw.seenCheckedIn == _placeStamp)) draw.transform!.MarkSeen(_seenStamp);
    }

    enum Seen { Skipped, Culled, Visible }

    /// <summary>Whether the camera would draw the slot: skipped (free, another layer, nothing to draw), culled or visible.</summary>
    Seen Test(int index, in Frustum frustum, int cullingMask)
    {
        ref readonly var slot = ref _cull[index];
        // A free slot has no layer bit.
        if ((cullingMask & slot.layerBit) == 0) return Seen.Skipped;
        if (slot.state != Ready && (slot.state == Hidden || _renderers[index]!.isDestroyed || !Resolve(index))) return Seen.Skipped;
        return frustum.Intersects(slot.center, slot.extents) ? Seen.Visible : Seen.Culled;
    }

    ViewVisibility VisibilityFor(Camera camera)
    {
        foreach (var view in _views)
            if (ReferenceEquals(view.camera, camera)) return view;
        var added = new ViewVisibility(camera, _movedBits.Length);
        _views.Add(added);
        // Its part of every batch kept room for is made now, not when such a renderer first comes into it.
        foreach (var batch in _batches)
            if (batch.room > 0) added.BatchFor(batch);
        added.RoomToSettle(_batches.Count);
        return added;
    }

    /// <summary>Every camera tests the slot again when it next looks.</summary>
    void Forget(int index)
    {
        foreach (var view in _views) view.Forget(index);
    }

    /// <summary>Every camera tests every slot again and forgets what it drew: slots are numbered anew, or their meshes changed.</summary>
    void ForgetAll()
    {
        foreach (var view in _views) view.Drop();
        _requestView?.Drop();
        _seenStale = true;
    }

    /// <summary>Looks up the slot's meshes and materials and places it; false when it has nothing to draw.</summary>
    bool Resolve(int index)
    {
        var renderer = _renderers[index]!;
        var model = renderer.model;
        ref var slot = ref _cull[index];
        ref var draw = ref _draw[index];
        // Its batches may change below, so it leaves the ones it is drawn in first.
        LeaveEverywhere(index);
        if (model is null || !TryGetMesh(renderer, model, out var mesh) || mesh.vertexCount == 0 || !Pair(renderer, model, mesh, ref draw))
        {
            slot.state = Hidden;
            return false;
        }
        Place(index, draw.transform!, mesh);
        slot.state = Ready;
        return true;
    }

    /// <summary>
    /// Pairs each material slot with its part of the model: the first pair that draws anything is kept in the slot
    /// itself, the rest in its list of more (made only for a renderer with more than one). A pair that stays keeps
    /// its batch. False when no pair draws anything.
    /// </summary>
    static bool Pair(MeshRenderer renderer, Model model, Mesh whole, ref DrawSlot draw)
    {
        var materials = renderer.slots;
        int slots = Math.Min(model.slotCount, materials.Length);
        int found = 0;
        for (int s = 0; s < slots; s++)
        {
            if (materials[s] is not { } material) continue;
            var mesh = model.SlotMesh(s);
            if (mesh.vertexCount == 0) continue;
            if (found == 0)
            {
                if (!ReferenceEquals(draw.mesh, mesh) || !ReferenceEquals(draw.material, material))
                {
                    draw.mesh = mesh;
                    draw.material = material;
                    draw.batch = null;
                }
            }
            else
            {
                var more = draw.more ??= new MoreSlots();
                if (more.slots.Length < found) Array.Resize(ref more.slots, Math.Max(found, slots - 1));
                ref var extra = ref more.slots[found - 1];
                if (!ReferenceEquals(extra.mesh, mesh) || !ReferenceEquals(extra.material, material))
                    extra = new MoreSlot { mesh = mesh, material = material };
            }
            found++;
        }
        if (found > 1) draw.more!.count = found - 1;
        else draw.more = null;
        // With several parts drawn the whole model's box culls the renderer; with one, that part's own box does.
        if (draw.more is { } extras) extras.bounds = whole;
        return found > 0;
    }

    void Place(int index, Transform transform, Mesh mesh)
    {
        ref var matrix = ref _matrices[index];
        matrix = transform.localToWorldMatrix;
        ref var slot = ref _cull[index];
        slot.extents = MeshRenderer.WorldExtents(mesh.bounds, matrix, out slot.center);
    }

    /// <summary>Places the slots whose transforms moved; the others wait until they have a mesh again.</summary>
    void PlaceMoved()
    {
        if (_modelRebuilds != Model.rebuilds)
        {
            _modelRebuilds = Model.rebuilds;
            for (int i = 0; i < _used; i++)
                if (_renderers[i] is { } renderer) _cull[i].state = StateOf(renderer);
            ForgetAll();
        }
        var moved = _moved;
        int count = _movedCount;
        for (int k = 0; k < count; k++)
        {
            // Asked for ahead, so the misses of several slots overlap; the parent's read needs the transform in.
            if (k + PlaceAhead < count)
            {
                ref readonly var ahead = ref moved[k + PlaceAhead];
                Transform.Prefetch(ahead.transform);
                PrefetchSlot(ahead.index);
            }
            if (k + PlaceAhead / 2 < count) moved[k + PlaceAhead / 2].transform.PrefetchParent();
            int index = moved[k].index;
            _movedBits[index >> 6] &= ~(1UL << index);
            Forget(index);
            // A slot blanked since has no transform; one waiting for its mesh is placed when it gets it.
            ref var draw = ref _draw[index];
            if (_cull[index].state != Ready || draw.transform is not { } transform) continue;
            Place(index, transform, draw.more?.bounds ?? draw.mesh!);
            // Read now, while the transform is in: drawing the slot again this render needn't come back to it.
            draw.seenCheckedIn = _placeStamp != 0 && transform.seenStamp == _seenStamp && transform.seenDoubt != _seenStamp ? _placeStamp : 0;
        }
        _movedCount = 0;
    }

    // How many moved slots ahead of the one placed its transform and slot are asked for; the parent half as many.
    const int PlaceAhead = 10;

    // Asks for the slot's culling, drawing and matrix entries.
    void PrefetchSlot(int index)
    {
        CacheHint.PrefetchEntry(in _cull[index]);
        CacheHint.PrefetchEntry(in _draw[index]);
        CacheHint.PrefetchEntry(in _matrices[index]);
    }

    static int StateOf(MeshRenderer renderer) => renderer.model is null || !renderer.hasMaterial ? Hidden : Pending;

    static bool TryGetMesh(MeshRenderer renderer, Model model, out Mesh mesh)
    {
        mesh = null!;
        if (ReferenceEquals(renderer.failedModel, model)) return false;
        try
        {
            mesh = model.mesh;
            // Splitting the parts by slot may fail too (a slot out of range): it is asked here, under the same guard.
            _ = model.slotCount;
            renderer.failedModel = null;
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(new InvalidOperationException($"Model {model.name} of {renderer.sceneObject.name} can't be built; it won't be drawn.", e), renderer);
            renderer.failedModel = model;
            return false;
        }
    }

    void DrawBatches(ViewVisibility view, IRenderBackend backend, ref int drawCalls, ref int instances)
    {
        foreach (var batch in _batches)
        {
            if (view.Drawing(batch) is not { count: > 0 } kept) continue;
            batch.lastUsedFrame = _frame;
            backend.DrawInstanced(batch.mesh, batch.material, kept.instanceArray, kept.count);
            drawCalls++;
            instances += kept.count;
        }
    }

    RenderBatch BatchFor(Mesh mesh, Material material)
    {
        if (_batchesByKey.TryGetValue((mesh, material), out var batch)) return batch;
        int number = _freeBatchNumbers.Count > 0 ? _freeBatchNumbers.Pop() : _nextBatchNumber++;
        batch = new RenderBatch(mesh, material, number) { lastUsedFrame = _frame };
        _batchesByKey.Add((mesh, material), batch);
        int index = _batches.Count;
        while (index > 0 && DrawsAfter(_batches[index - 1], batch)) index--;
        _batches.Insert(index, batch);
        foreach (var view in _views) view.RoomToSettle(_batches.Count);
        return batch;
    }

    /// <summary>
    /// Keeps room in every view, now and later, for the renderers at and below <paramref name="prepared"/> to draw,
    /// whether they are on now or not: a pool calls it for each object it makes ahead of play, so the frame that
    /// first shows that many of one model at once allocates nothing. The room stays while the world does.
    /// </summary>
    public void KeepRoomFor(SceneObject prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        foreach (var renderer in prepared.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // As drawing would pair them: a model that can't be built draws nothing and needs no room.
            if (renderer.model is not { } model || !TryGetMesh(renderer, model, out _)) continue;
            var materials = renderer.slots;
            int slots = Math.Min(model.slotCount, materials.Length);
            for (int s = 0; s < slots; s++)
            {
                if (materials[s] is not { } material) continue;
                var mesh = model.SlotMesh(s);
                if (mesh.vertexCount == 0) continue;
                var batch = BatchFor(mesh, material);
                batch.room++;
                foreach (var view in _views) view.BatchFor(batch).Reserve(batch.room);
            }
        }
    }

    static bool DrawsAfter(RenderBatch a, RenderBatch b) =>
        a.material.instanceId != b.material.instanceId ? a.material.instanceId > b.material.instanceId : a.mesh.id > b.mesh.id;

    void RetireIdleBatches()
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (_frame - batch.lastUsedFrame <= BatchIdleFrames || batch.room > 0) continue;
            batch.retired = true;
            _batches.RemoveAt(i);
            _batchesByKey.Remove((batch.mesh, batch.material));
            // A view not drawn for as long may still hold slots of it: it starts over rather than keep them.
            foreach (var view in _views) Retire(view, batch);
            if (_requestView is { } request) Retire(request, batch);
            _freeBatchNumbers.Push(batch.number);
        }
    }

    void Retire(ViewVisibility view, RenderBatch batch)
    {
        if (view.Drawing(batch) is not { } kept) return;
        if (kept.count > 0)
        {
            view.Drop();
            _seenStale = true;
        }
        kept.Clear();
    }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.worldIndex >= 0) return;
        if (_used == _renderers.Length)
        {
            int size = _renderers.Length * 2;
            Array.Resize(ref _renderers, size);
            Array.Resize(ref _cull, size);
            Array.Resize(ref _draw, size);
            Array.Resize(ref _matrices, size);
            Array.Resize(ref _movedBits, (size + 63) >> 6);
            foreach (var view in _views) view.Grow(_movedBits.Length);
        }
        int index = _used++;
        _renderers[index] = renderer;
        _cull[index] = new CullSlot { layerBit = 1 << renderer.sceneObject.layer, state = StateOf(renderer) };
        renderer.world = this;
        renderer.worldIndex = index;
        renderer.LinkTransform();
        _draw[index] = new DrawSlot { transform = renderer.linkedTransform };
        Forget(index);
        if (renderer.isDestroyed) _flagged++;
        rendererCount++;
    }

    /// <summary>A registered renderer was flagged for destruction; it stays registered until it is disabled.</summary>
    internal void Flagged(MeshRenderer renderer)
    {
        if (renderer.worldIndex < 0) return;
        _flagged++;
        Forget(renderer.worldIndex);
    }

    /// <summary>Blanks the renderer's slot, so a walk in progress skips it; blanks are squeezed out before a later frame.</summary>
    internal void Remove(MeshRenderer renderer)
    {
        int index = renderer.worldIndex;
        if (index < 0) return;
        LeaveEverywhere(index);
        _renderers[index] = null;
        _cull[index] = default;
        _draw[index] = default;
        Forget(index);
        if (renderer.isDestroyed) _flagged--;
        Release(renderer);
        _holes++;
        rendererCount--;
    }

    static void Release(MeshRenderer renderer)
    {
        renderer.UnlinkTransform();
        renderer.world = null;
        renderer.worldIndex = -1;
    }

    /// <summary>Its transform moved: it is placed again before the next view is gathered.</summary>
    internal void Moved(int index, Transform transform)
    {
        ref var bits = ref _movedBits[index >> 6];
        ulong bit = 1UL << index;
        if ((bits & bit) != 0) return;
        bits |= bit;
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = new MovedSlot(index, transform);
    }

    /// <summary>Its object got a new transform (a rect transform): it is placed by that one from now on.</summary>
    internal void Replaced(int index, Transform transform)
    {
        _draw[index].transform = transform;
        Moved(index, transform);
    }

    /// <summary>Its model, material or layer changed: the layer bit is taken now, the mesh looked up when next seen.</summary>
    internal void Changed(MeshRenderer renderer)
    {
        int index = renderer.worldIndex;
        ref var slot = ref _cull[index];
        slot.layerBit = 1 << renderer.sceneObject.layer;
        slot.state = StateOf(renderer);
        Forget(index);
    }

    void Compact()
    {
        // Moves are placed first: their list holds slot numbers.
        PlaceMoved();
        int write = 0;
        for (int read = 0; read < _used; read++)
        {
            if (_renderers[read] is not { } renderer) continue;
            if (write != read)
            {
                renderer.worldIndex = write;
                _renderers[write] = renderer;
                _cull[write] = _cull[read];
                _draw[write] = _draw[read];
                _matrices[write] = _matrices[read];
            }
            write++;
        }
        Array.Clear(_renderers, write, _used - write);
        Array.Clear(_cull, write, _used - write);
        Array.Clear(_draw, write, _used - write);
        _used = write;
        _holes = 0;
        ForgetAll();
    }

    internal void Add(Camera camera)
    {
        if (camera.inWorld) return;
        camera.inWorld = true;
        camera.worldSequence = ++_lastCameraSequence;
        _cameras.Add(camera);
    }

    internal void Remove(Camera camera)
    {
        if (!camera.inWorld) return;
        camera.inWorld = false;
        _cameras.Remove(camera);
        for (int i = 0; i < _views.Count; i++)
            if (ReferenceEquals(_views[i].camera, camera)) _views.RemoveAt(i--);
    }

    internal void Add(DirectionalLight light)
    {
        if (light.inWorld) return;
        light.inWorld = true;
        _lights.Add(light);
    }

    internal void Remove(DirectionalLight light)
    {
        if (!light.inWorld) return;
        light.inWorld = false;
        _lights.Remove(light);
    }

    /// <summary>Depth may change at any time; an insertion sort over an almost sorted list costs one pass.</summary>
    void SortCameras()
    {
        for (int i = 1; i < _cameras.Count; i++)
        {
            var current = _cameras[i];
            int j = i - 1;
            while (j >= 0 && CameraDrawsAfter(_cameras[j], current))
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = current;
        }
    }

    static bool CameraDrawsAfter(Camera a, Camera b) =>
        a.depth != b.depth ? a.depth > b.depth : a.worldSequence > b.worldSequence;

    /// <summary>Forgets every renderer, camera, light and batch (the loop is ending).</summary>
    internal void Clear()
    {
        for (int i = 0; i < _used; i++)
            if (_renderers[i] is { } renderer) Release(renderer);
        Array.Clear(_renderers, 0, _used);
        Array.Clear(_cull, 0, _used);
        Array.Clear(_draw, 0, _used);
        _used = 0;
        Array.Clear(_moved, 0, _movedCount);
        _movedCount = 0;
        Array.Clear(_movedBits);
        _holes = 0;
        _flagged = 0;
        rendererCount = 0;
        foreach (var camera in _cameras) camera.inWorld = false;
        _cameras.Clear();
        _views.Clear();
        _seenViews.Clear();
        _drawnViews.Clear();
        _seenStale = true;
        _held.Clear();
        _figures.Clear();
        _lastFrustums.Clear();
        _lastScales.Clear();
        _requestView = null;
        foreach (var light in _lights) light.inWorld = false;
        _lights.Clear();
        foreach (var batch in _batches) batch.retired = true;
        _batches.Clear();
        _batchesByKey.Clear();
        _freeBatchNumbers.Clear();
        _nextBatchNumber = 0;
        lastFrame = default;
    }

    /// <summary>What the sweep over every slot reads: the world box and the layer bit (0 for a free slot).</summary>
    struct CullSlot
    {
        public Vector3 center;
        public Vector3 extents;
        public int layerBit;
        public int state;
    }

    /// <summary>What a drawn or changed slot needs besides its matrix.</summary>
    struct DrawSlot
    {
        public Mesh? mesh;
        public Material? material;
        public RenderBatch? batch;
        public Transform? transform;

        /// <summary>
        /// The render (its stamp) in which placing the moved slot found its transform stamped seen and not in doubt,
        /// so drawing it again there needn't read the transform; 0 when not.
        /// </summary>
        public long seenCheckedIn;

        /// <summary>The renderer's further material slots that draw something; null for one slot, as most have.</summary>
        public MoreSlots? more;
    }

    /// <summary>A renderer's material slots after its first, and the whole model's mesh, whose box culls it.</summary>
    sealed class MoreSlots
    {
        public MoreSlot[] slots = [];
        public int count;
        public Mesh? bounds;
    }

    /// <summary>A further material slot of a renderer: its part of the model, its material and their batch.</summary>
    struct MoreSlot
    {
        public Mesh? mesh;
        public Material? material;
        public RenderBatch? batch;
    }

    readonly record struct MovedSlot(int index, Transform transform);
}
