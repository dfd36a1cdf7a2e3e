using Platform.Core;
using Platform.Scenes;

namespace Kestrune.IncrementalEngine;

/// <summary>
/// The clock of the idle economy: a registry of engine objects, each updated once per slice of simulated time.
/// At a time scale other than 1 a frame is cut into slices of at most <see cref="SliceStep"/>, so nothing
/// integrates over a longer step when an absence is played back fast. Objects join at the end of the next dispatch;
/// objects leaving during a dispatch leave at its end, so the registry is never changed while it is walked.
/// </summary>
public sealed class Engine
{
    /// <summary>The longest slice: 1/30 s.</summary>
    public const float SliceStep = 1f / 30f;

    // How many objects ahead of the one updated the walk asks for the next object's memory.
    const int PrefetchDistance = 4;

    // The most of an object the walk asks for ahead: eight cache lines.
    const int MaxHintedBytes = 512;

    static Engine? _instance;
    static RoutineEngineRunner? _runner;
    static float _timeScale = 1f;

    // The registry: a dense array walked per slice, kept in step with a map from identifier to slot. Removals
    // blank their slot and the blanks are squeezed out before the next walk, so registration order holds.
    readonly Dictionary<long, int> _instances = [];
    IEngineObject?[] _objects = new IEngineObject?[64];
    long[] _ids = new long[64];
    // Each object's hinted length (IEngineObject.hintedBytes), beside it in walk order.
    int[] _hintedBytes = new int[64];
    int _count;
    int _holes;
    int _walkIndex;

    readonly Queue<IEngineObject> _registerQueue = new();
    readonly Queue<IEngineObject> _unregisterQueue = new();
    readonly EngineTime _time;
    bool _isUpdating;
    bool _isDispatching;

    Engine()
    {
        _time = new EngineTime(WallClock.now);
    }

    /// <summary>The live engine, made on first use (fresh and empty after its runner was destroyed).</summary>
    public static Engine instance => _instance ?? Create();

    /// <summary>The length of the slice being dispatched; engine objects read it in their update.</summary>
    public static float deltaTime { get; private set; }

    /// <summary>The live engine's simulated clock.</summary>
    public static EngineTime time => instance._time;

    /// <summary>Raised on every write of <see cref="timeScale"/>, also when the value is unchanged.</summary>
    public static event Action? onTimeScaleChanged;

    /// <summary>How many seconds of simulated time a second of frame time is worth; 0 or below stops the engine.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            // An infinite scale would cut a frame into endless slices.
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The engine's time scale must be a finite number.");
            _timeScale = value;
            RaiseTimeScaleChanged();
        }
    }

    /// <summary>
    /// Has the runner on <paramref name="objectToRunOn"/> drive the engine (the one already there, or a new one).
    /// True when that runner holds the engine, also when it took it on waking; false, and nothing done, while a
    /// runner elsewhere holds it. One runner at a time: two would dispatch every frame twice.
    /// </summary>
    public static bool Start(SceneObject objectToRunOn)
    {
        ArgumentNullException.ThrowIfNull(objectToRunOn);
        var existing = objectToRunOn.GetComponent<RoutineEngineRunner>();
        if (existing is not null && ReferenceEquals(existing, _runner) && existing.IsAlive()) return true;
        if (_runner.IsAlive()) return false;
        if (existing is null)
        {
            // A new runner claims the engine as it wakes.
            var added = objectToRunOn.AddComponent<RoutineEngineRunner>();
            if (ReferenceEquals(_runner, added)) return true;
            // Dormant objects do not wake: the runner is handed the engine here instead.
            existing = added;
        }
        return Claim(existing);
    }

    /// <summary>
    /// Makes <paramref name="runner"/> the one that drives the engine, unless another live runner does. A runner
    /// only flagged destroyed no longer holds it: its engine is discarded, so the new holder starts on a fresh one.
    /// </summary>
    internal static bool Claim(RoutineEngineRunner runner)
    {
        if (ReferenceEquals(_runner, runner)) return true;
        if (_runner.IsAlive()) return false;
        if (_runner is not null) Detach(_runner);
        _runner = runner;
        runner.Drive(instance);
        return true;
    }

    /// <summary>The runner driving the engine, or none.</summary>
    public static RoutineEngineRunner? runner => _runner.IsAlive() ? _runner : null;

    /// <summary>Objects in the registry (not counting those still queued).</summary>
    public int instanceCount => _instances.Count;

    public bool IsRegistered(IEngineObject obj) =>
        obj is not null && _instances.TryGetValue(obj.instanceId, out int slot) && ReferenceEquals(_objects[slot], obj);

    /// <summary>Queues the object; it enters the registry, and is started, at the end of the next dispatch.</summary>
    public void RegisterInstance(IEngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _registerQueue.Enqueue(obj);
    }

    /// <summary>Removes the object now, or at the end of the dispatch when one is walking the registry.</summary>
    public void UnregisterInstance(IEngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_isUpdating) _unregisterQueue.Enqueue(obj);
        else Remove(obj);
    }

    /// <summary>
    /// One frame of <paramref name="frameDelta"/> seconds: at scale 1 a single slice of it (even when 0); otherwise
    /// the scaled time in slices of at most <see cref="SliceStep"/>, each above 0, adding up to the scaled time.
    /// A scaled time of 0 or below dispatches nothing, so queued objects wait too.
    /// </summary>
    public void DispatchFrame(float frameDelta)
    {
        float scale = _timeScale;
        if (scale == 1f)
        {
            DispatchUpdate(frameDelta);
            return;
        }
        float total = scale * frameDelta;
        if (!(total > 0f)) return;
        int slices = CountSlices(total, out float last);
        for (int i = 1; i < slices; i++) DispatchUpdate(SliceStep);
        DispatchUpdate(last);
    }

    /// <summary>The number of slices for <paramref name="total"/> seconds and the length of the last one.</summary>
    static int CountSlices(float total, out float last)
    {
        int slices = (int)MathF.Ceiling(total / SliceStep);
        if (slices <= 1)
        {
            last = total;
            return 1;
        }
        last = total - (slices - 1) * SliceStep;
        // The float quotient can round up past a whole number of steps (31 steps is one such total), which would
        // leave the last slice empty: that slice goes, and the one before becomes the last.
        if (last <= 0f)
        {
            slices--;
            last = total - (slices - 1) * SliceStep;
        }
        // Rounding of the step multiple can also leave the last slice a hair over a step; the hair is dropped.
        if (last > SliceStep) last = SliceStep;
        return slices;
    }

    /// <summary>
    /// One slice: every registered object's update (each guarded), the clock, then the queued registrations (with
    /// their starts, including objects those starts create) and removals.
    /// </summary>
    public void DispatchUpdate(float slice)
    {
        if (_isDispatching) throw new InvalidOperationException("The engine is already dispatching a slice.");
        _isDispatching = true;
        try
        {
            if (_holes > 0) Compact();
            deltaTime = slice;
            _isUpdating = true;
            UpdateAll();
            _time.Advance(slice);
            _isUpdating = false;
            DrainRegistrations();
            while (_unregisterQueue.TryDequeue(out var obj)) Remove(obj);
        }
        finally
        {
            _isUpdating = false;
            _isDispatching = false;
        }
    }

    void UpdateAll()
    {
        int next = 0;
        while (next < _count)
        {
            try
            {
                next = Walk(next);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                next = _walkIndex + 1;
            }
        }
    }

    // Kept free of exception handling, which would slow every step of the walk; the index in a field tells
    // the guard in UpdateAll where a failure happened.
    int Walk(int from)
    {
        var objects = new ReadOnlySpan<IEngineObject?>(_objects, 0, _count);
        var hinted = new ReadOnlySpan<int>(_hintedBytes, 0, _count);
        for (int i = from; i < objects.Length; i++)
        {
            _walkIndex = i;
            // A large city's objects lie far apart on the heap and each update waited on its object's first
            // read, then on the objects it reads: the object is asked for a few steps ahead (as far into it as its
            // update reads), once it is there what its update reads, and a step later what those point to, so the
            // waits overlap earlier updates.
            if (i + PrefetchDistance < objects.Length) CacheHint.Prefetch(objects[i + PrefetchDistance], hinted[i + PrefetchDistance]);
            if (i + PrefetchDistance / 2 < objects.Length) objects[i + PrefetchDistance / 2]!.PrefetchUpdate();
            if (i + 1 < objects.Length) objects[i + 1]!.PrefetchUpdateFurther();
            objects[i]!.EngineUpdate();
        }
        return objects.Length;
    }

    void DrainRegistrations()
    {
        // Starts may create (and so queue) more objects: they are started in this same drain.
        while (_registerQueue.TryDequeue(out var obj))
        {
            try
            {
                if (obj.isDestroyed) continue;
                Add(obj);
                obj.EngineStart();
            }
            catch (Exception e)
            {
                // Like an update failure: logged, the object stays registered, the drain goes on.
                Log.Exception(e);
            }
        }
    }

    void Add(IEngineObject obj)
    {
        long id = obj.instanceId;
        if (_instances.TryGetValue(id, out int slot))
        {
            // An object reporting an identifier already present takes that object's place.
            _objects[slot] = obj;
            _hintedBytes[slot] = HintedBytes(obj);
            return;
        }
        if (_count == _objects.Length)
        {
            Array.Resize(ref _objects, _count * 2);
            Array.Resize(ref _ids, _count * 2);
            Array.Resize(ref _hintedBytes, _count * 2);
        }
        _objects[_count] = obj;
        _ids[_count] = id;
        _hintedBytes[_count] = HintedBytes(obj);
        _instances.Add(id, _count);
        _count++;
    }

    static int HintedBytes(IEngineObject obj) => Math.Clamp(obj.hintedBytes, 0, MaxHintedBytes);

    void Remove(IEngineObject obj)
    {
        long id = obj.instanceId;
        // Only the object itself: one that was replaced under its identifier must not take its successor along.
        if (!_instances.TryGetValue(id, out int slot) || !ReferenceEquals(_objects[slot], obj)) return;
        _instances.Remove(id);
        _objects[slot] = null;
        _holes++;
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var obj = _objects[read];
            if (obj is null) continue;
            if (write != read)
            {
                _objects[write] = obj;
                _ids[write] = _ids[read];
                _hintedBytes[write] = _hintedBytes[read];
                _instances[_ids[write]] = write;
            }
            write++;
        }
        Array.Clear(_objects, write, _count - write);
        _count = write;
        _holes = 0;
    }

    static Engine Create()
    {
        var engine = new Engine();
        // Published before the scale is set, so a listener asking for the engine gets this one.
        _instance = engine;
        deltaTime = 0f;
        timeScale = 1f;
        return engine;
    }

    static void RaiseTimeScaleChanged()
    {
        var handlers = onTimeScaleChanged;
        if (handlers is null) return;
        // Each listener guarded: one failing worker must not keep the rest at the old speed.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>The runner's destruction discards the engine: the next use makes a fresh, empty one.</summary>
    internal static void Detach(RoutineEngineRunner runner)
    {
        if (!ReferenceEquals(_runner, runner)) return;
        _runner = null;
        _instance = null;
    }
}
