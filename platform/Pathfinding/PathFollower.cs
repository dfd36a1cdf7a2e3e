using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Pathfinding;

/// <summary>
/// Moves its transform along a path's points at a constant speed on the platform's frame time. It searches from its
/// current position to its destination on request (and by itself per its re-path policy); the path modifiers on its
/// object see each path first.
/// </summary>
/// <remarks>
/// A path waiting to be taken is the pending one; anything given or searched later replaces it, so a late answer to
/// an older request is dropped. Automatic re-searching runs only after <see cref="SearchPath"/>; a path set from
/// outside turns it off until the next search, and it pauses at the end of a path until the destination moves.
/// Its own searches use rented paths. It claims every path it holds, pending or taken, and releases it when it lets
/// go, so a rented path never changes under its walk; whoever keeps <see cref="path"/> past that claims it too.
/// </remarks>
public class PathFollower : Component, IHeldPose
{
    // Below this a point counts as reached, so float steps that sum to a segment's length don't cost an extra frame.
    const float ArrivalTolerance = 1e-4f;

    // How far off a segment still counts as on it (world units of extra length).
    const float OnSegmentTolerance = 1e-3f;

    /// <summary>World units per second.</summary>
    public float speed = 3f;

    /// <summary>
    /// Frames between pose writes while nothing of the follower was drawn in the last render; 1 writes every frame.
    /// The walk itself is stepped every frame all the same, and arrival, a new path, a stop and a search write the
    /// pose at once (as does coming near a view, see <see cref="unseenRadius"/>), so only the transform of a walker
    /// off screen lags, by fewer frames than this.
    /// </summary>
    public int unseenWriteInterval = 1;

    /// <summary>
    /// How far around its position the follower's drawn parts reach, for holding back: a walker that may come into
    /// a view within this distance is written at once, so it is drawn where it is. 0 leaves only the interval.
    /// </summary>
    public float unseenRadius;

    /// <summary>
    /// Frames between pose writes while the follower is drawn far (see <see cref="FarDetail"/>, by
    /// <see cref="farHeight"/>); 1 writes every frame. A far walker's step is a fraction of a pixel, so it is drawn
    /// in fewer, larger steps, lagging by fewer frames than this; the walk and its arrival are the same.
    /// </summary>
    public int farWriteInterval = 1;

    /// <summary>The follower's height in world units as drawn, for <see cref="farWriteInterval"/>; 0 is never far.</summary>
    [NonNegative] public float farHeight;

    // A step computed while unseen and not written yet (as computed, and as the transform will report it once
    // written), and the transform's count of position writes when the holding began: a write by anything else
    // since wins over the held step, as it would have won over a step written in its frame.
    Vector3 _unwritten;
    Vector3 _unwrittenReported;
    bool _hasUnwritten;
    Transform? _holdingOn;
    int _writesWhenHeld;
    // The world told of the holding, so a view that moves onto the walker has it written before drawing.
    WorldRenderer? _heldIn;

    Path? _path;
    // The taken path's points, kept so a step doesn't go through the path; a taken path is done and never changes.
    IReadOnlyList<Vector3>? _points;
    // Its length, and the point being walked to: most frames step towards the same point, and reading it from the
    // list each time would reach into two more objects per walker.
    int _pointCount;
    int _targetIndex = -1;
    Vector3 _target;
    Path? _pending;
    bool _pendingIsSearch;
    bool _pendingIsRepath;
    int _pointIndex;
    int _plannedIndex;
    bool _reachedEnd;
    bool _autoRepath;
    Vector3 _searchedDestination;
    float _sinceSearch;
    readonly Action<Path> _onSearchReturned;

    public PathFollower() => _onSearchReturned = OnSearchReturned;

    public Vector3 destination { get; set; }

    public RepathPolicy repathPolicy { get; set; } = new();

    /// <summary>The path being followed (or whose end was reached); null when stopped.</summary>
    public Path? path => _path;

    public bool hasPath => _path is not null;

    public bool reachedEndOfPath => _path is not null && _reachedEnd;

    /// <summary>Requests a path from the current position to <see cref="destination"/>.</summary>
    public void SearchPath() => Search(automatic: false);

    void Search(bool automatic)
    {
        WritePose();
        if (Pathfinder.active is not { } pathfinder)
        {
            Log.Warning($"{name} can't search a path: there is no active Pathfinder.", this);
            return;
        }
        var request = pathfinder.RentPath(GetFeetPosition(), destination, this);
        request.callback = _onSearchReturned;
        ReplacePending(request, claimed: true);
        _pendingIsSearch = true;
        _pendingIsRepath = automatic;
        _autoRepath = true;
        _searchedDestination = destination;
        _sinceSearch = 0f;
        pathfinder.StartPath(request);
    }

    /// <summary>Follows the path (waiting for it when not done yet); null stops the follower.</summary>
    public void SetPath(Path? path)
    {
        _autoRepath = false;
        _pendingIsSearch = false;
        if (path is null)
        {
            ReplacePending(null, claimed: false);
            Take(null);
            return;
        }
        ReplacePending(path, claimed: false);
        if (path.pipelineState == PathState.Created)
        {
            if (Pathfinder.active is not { } pathfinder)
            {
                Log.Warning($"{name} can't start its path: there is no active Pathfinder.", this);
                ReplacePending(null, claimed: false);
                return;
            }
            pathfinder.StartPath(path);
        }
        if (path.IsDone()) TakePending();
    }

    /// <summary>Called once when the end of the path is reached.</summary>
    protected virtual void OnTargetReached() { }

    /// <summary>
    /// The search found no route: the follower stands still. By default it only warns; a follower that must end its
    /// walk anyway overrides this.
    /// </summary>
    protected virtual void OnPathFailed(string reason) =>
        Log.Warning($"{name} stops: its path failed ({reason}).", this);

    public virtual Vector3 GetFeetPosition() => transform.position;

    /// <summary>Where the follower is on its walk: the transform's position, or a step not written to it yet.</summary>
    protected Vector3 currentPosition => _hasUnwritten ? _unwrittenReported : transform.position;

    /// <summary>
    /// Writes a step held back while unseen, so the transform shows where the walk is; one that something else
    /// moved meanwhile keeps that position instead.
    /// </summary>
    public void WritePose()
    {
        if (!HoldsStep()) return;
        Write(_unwritten);
    }

    // Whether a held step is still to be written: dropped once the transform was moved by anything else.
    bool HoldsStep()
    {
        if (_hasUnwritten && (!ReferenceEquals(_holdingOn, transform) || transform.positionWrites != _writesWhenHeld))
            StopHolding();
        return _hasUnwritten;
    }

    void Write(Vector3 position)
    {
        StopHolding();
        transform.position = position;
    }

    void StopHolding()
    {
        _hasUnwritten = false;
        _heldIn?.Release(this);
        _heldIn = null;
    }

    Vector3 IHeldPose.heldPosition => _unwrittenReported;

    float IHeldPose.heldRadius => unseenRadius;

    int IHeldPose.heldSlot { get; set; } = -1;

    /// <summary>Where the follower will be after moving <paramref name="deltaTime"/> more along its path.</summary>
    protected virtual Vector3 CalculateNextPosition(float deltaTime)
    {
        var position = currentPosition;
        _plannedIndex = _pointIndex;
        var points = _points;
        if (points is null || _reachedEnd) return position;

        float step = speed * deltaTime;
        int index = _pointIndex;
        while (index < _pointCount)
        {
            if (index != _targetIndex)
            {
                _target = points[index];
                _targetIndex = index;
            }
            var target = _target;
            float distance = Vector3.Distance(position, target);
            if (distance - step <= ArrivalTolerance)
            {
                position = target;
                step = Math.Max(0f, step - distance);
                index++;
                continue;
            }
            position += (target - position) * (step / distance);
            break;
        }
        _plannedIndex = index;
        return position;
    }

    protected override void Update()
    {
        // A path set from outside is taken on the frame after it is done.
        if (_pending is { } pending && !_pendingIsSearch && pending.IsDone())
            TakePending();

        if (_autoRepath && repathPolicy.mode == RepathMode.Dynamic)
        {
            _sinceSearch += Time.deltaTime;
            bool waiting = _pending is not null;
            bool settled = _reachedEnd && destination == _searchedDestination;
            if (!waiting && !settled && _sinceSearch >= repathPolicy.interval) Search(automatic: true);
        }

        if (_path is null || _reachedEnd) return;
        HoldsStep();
        float deltaTime = Time.deltaTime;
        var next = CalculateNextPosition(deltaTime);
        _pointIndex = _plannedIndex;
        bool arrived = _pointIndex >= _pointCount;
        // A follower that can't step (no time passed, no speed) and stays put leaves its pose alone: no dirty
        // subtree, and no rounding drift from turning the same world position back into a local one.
        if (speed * deltaTime != 0f || next != currentPosition)
        {
            if (arrived || !MayHoldBack(next)) Write(next);
            else Hold(next);
        }
        if (arrived)
        {
            _reachedEnd = true;
            OnTargetReached();
        }
    }

    void Hold(Vector3 next)
    {
        var moved = transform;
        if (!_hasUnwritten)
        {
            // Writes by others are counted from here on.
            _holdingOn = moved;
            _writesWhenHeld = moved.positionWrites;
            _heldIn = GameLoop.current?.world;
            _heldIn?.Hold(this);
        }
        _unwritten = next;
        // Rounded as the write and the read back would round it, so the walk is the same either way.
        _unwrittenReported = moved.PositionOnceSetTo(next);
        _hasUnwritten = true;
    }

    // Unseen and not about to be, or drawn far, between two of its write frames for that case; the frames are
    // spread by instance so the writes share the load.
    bool MayHoldBack(Vector3 next)
    {
        bool unseenHolds = SkipsThisFrame(unseenWriteInterval);
        bool farHolds = farHeight > 0f && SkipsThisFrame(farWriteInterval);
        if (!(unseenHolds || farHolds) || GameLoop.current is not { } loop) return false;
        var world = loop.world;
        if (!world.WasSeen(transform)) return unseenHolds && !(unseenRadius > 0f && world.MightSee(next, unseenRadius));
        return farHolds && FarDetail.IsFar(world, next, farHeight);
    }

    // About the follower's size; the walk asked for its first bytes already.
    const int PrefetchedBytes = 320;

    // A step reads the follower's own fields and its transform, and while walking, the parent's matrices too.
    internal override void PrefetchUpdate()
    {
        CacheHint.Prefetch(this, 128, PrefetchedBytes);
        ownTransform.Prefetch();
    }

    internal override void PrefetchUpdateFurther()
    {
        if (_path is not null && !_reachedEnd) ownTransform.PrefetchParent();
    }

    bool SkipsThisFrame(int interval) => interval > 1 && (uint)(Time.frameCount + instanceId) % (uint)interval != 0;

    protected override void OnDisable()
    {
        base.OnDisable();
        WritePose();
    }

    // A destroyed follower reads none of its paths again, so rented ones can go back to the pool.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReplacePending(null, claimed: false);
        var taken = _path;
        _path = null;
        _points = null;
        _pointCount = 0;
        taken?.Release(this);
    }

    /// <summary>Makes the path the pending one (claimed unless it came so), releasing the one it replaces.</summary>
    void ReplacePending(Path? path, bool claimed)
    {
        var old = _pending;
        if (path is not null && !claimed) path.Claim(this);
        _pending = path;
        old?.Release(this);
    }

    void OnSearchReturned(Path returned)
    {
        if (!ReferenceEquals(returned, _pending) || !this.IsAlive()) return;
        // A re-search that comes back after the follower arrived at that same destination has nothing to add.
        if (_pendingIsRepath && _reachedEnd && _path is not null && _path.endPoint == returned.endPoint)
        {
            ReplacePending(null, claimed: false);
            return;
        }
        // Modifiers see the path before the follower takes it, lowest order first; equal orders keep component order.
        var modifiers = GetComponents<IPathModifier>();
        for (int i = 1; i < modifiers.Length; i++)
        {
            var modifier = modifiers[i];
            int j = i - 1;
            for (; j >= 0 && modifiers[j].order > modifier.order; j--) modifiers[j + 1] = modifiers[j];
            modifiers[j + 1] = modifier;
        }
        foreach (var modifier in modifiers)
        {
            try
            {
                modifier.Apply(returned);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
        if (ReferenceEquals(returned, _pending)) TakePending();
    }

    // The pending path's claim goes with it.
    void TakePending()
    {
        var taken = _pending;
        _pending = null;
        Take(taken);
    }

    /// <summary>Follows the path, whose claim passes to the follower; the path it replaces is released.</summary>
    void Take(Path? taken)
    {
        WritePose();
        var previous = _path;
        _pointIndex = 0;
        _reachedEnd = false;
        bool failed = taken is not null && taken.error;
        string? failure = failed ? taken!.errorLog : null;
        var dropped = failed ? taken : null;
        if (failed) taken = null;
        _path = taken;
        previous?.Release(this);
        dropped?.Release(this);
        _points = taken?.vectorPath;
        if (failed) OnPathFailed(failure ?? "");
        _pointCount = _points?.Count ?? 0;
        _targetIndex = -1;
        // A new search starts at the node nearest the follower, which may lie behind it on the way; going back there
        // would make every re-search a step backwards.
        if (_points is { Count: >= 2 } points)
        {
            var position = transform.position;
            float detour = Vector3.Distance(position, points[0]) + Vector3.Distance(position, points[1]) - Vector3.Distance(points[0], points[1]);
            if (detour <= OnSegmentTolerance) _pointIndex = 1;
        }
    }
}
