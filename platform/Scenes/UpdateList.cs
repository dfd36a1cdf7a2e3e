using System.Runtime.CompilerServices;
using Platform.Core;

namespace Platform.Scenes;

/// <summary>
/// The components whose per-frame method runs, by execution-order class and then registration order.
/// Removal blanks a slot (so a walk in progress calls a do-nothing stand-in there instead); additions during a walk
/// wait until the walk ends; blanks are squeezed out once per frame.
/// </summary>
internal sealed class UpdateList(bool late)
{
    // Fills a removed component's slot: calling it does nothing, so the walk needs no test for a gap.
    static readonly Component s_blank = new Blank();

    // From this many components that ask for their memory ahead, a bucket's walk asks for it: a few thousand such
    // components lie far apart on the heap and each update waited on its first reads. A short list, or one of
    // components that read only themselves, stays in the cache and the hints would only cost.
    internal const int HintedFrom = 1024;

    // How far ahead the walk asks for a component; the component itself is asked half as far ahead for what its
    // update reads, and a quarter as far for what that points to. Each step apart must cover a memory wait.
    const int HintDistance = 8;

    readonly List<UpdateBucket> _buckets = [];
    readonly List<Component> _pending = [];
    bool _dispatching;
    bool _hasHoles;
    int _walkIndex;

    public int count { get; private set; }

    ref UpdateSlot SlotOf(Component c) => ref late ? ref c.lateUpdateSlot : ref c.updateSlot;

    public void Add(Component component)
    {
        if (SlotOf(component).isSet || _pending.Contains(component)) return;
        if (_dispatching) { _pending.Add(component); return; }
        Insert(component);
    }

    public void Remove(Component component)
    {
        ref var slot = ref SlotOf(component);
        if (!slot.isSet)
        {
            _pending.Remove(component);
            return;
        }
        slot.bucket!.items[slot.index] = s_blank;
        slot.bucket.holes++;
        if (component.info.hintsUpdate) slot.bucket.hinted--;
        slot = UpdateSlot.None;
        _hasHoles = true;
        count--;
    }

    void Insert(Component component)
    {
        var bucket = BucketFor(component.info.executionOrder);
        ref var slot = ref SlotOf(component);
        slot.bucket = bucket;
        slot.index = bucket.Add(component);
        if (component.info.hintsUpdate) bucket.hinted++;
        count++;
    }

    UpdateBucket BucketFor(int order)
    {
        int i = 0;
        while (i < _buckets.Count && _buckets[i].order < order) i++;
        if (i < _buckets.Count && _buckets[i].order == order) return _buckets[i];
        var bucket = new UpdateBucket(order);
        _buckets.Insert(i, bucket);
        return bucket;
    }

    public void Dispatch()
    {
        _dispatching = true;
        try
        {
            var buckets = _buckets;
            for (int b = 0; b < buckets.Count; b++)
            {
                if (late) Guard<LateUpdateCall>(buckets[b]);
                else Guard<UpdateCall>(buckets[b]);
            }
        }
        finally
        {
            _dispatching = false;
            if (_pending.Count > 0)
            {
                foreach (var c in _pending) Insert(c);
                _pending.Clear();
            }
        }
    }

    // The guard sits outside the walk: a failure logs, then the walk resumes after the failing component.
    void Guard<TCall>(UpdateBucket bucket) where TCall : struct, IUpdateCall
    {
        int next = 0;
        while (next < bucket.count)
        {
            try
            {
                next = !late && bucket.hinted >= HintedFrom
                    ? WalkHinted<TCall>(bucket.items, next, bucket.count)
                    : Walk<TCall>(bucket.items, next, bucket.count);
            }
            catch (Exception e)
            {
                Log.Exception(e, bucket.items[_walkIndex]);
                next = _walkIndex + 1;
            }
        }
    }

    // Kept free of exception handling: a loop inside a try keeps its counter in memory, which cost about as much
    // again as the calls themselves. The index in a field tells the guard where a failure happened. Never inlined
    // into the guard either: inside its try the list itself was read back from the stack on every step.
    [MethodImpl(MethodImplOptions.NoInlining)]
    int Walk<TCall>(Component?[] items, int from, int count) where TCall : struct, IUpdateCall
    {
        // Every slot up to the count holds a component or the blank, so the walk reads them as never null.
        var slots = new ReadOnlySpan<Component>(items!, 0, count);
        // The unsigned bound lets the compiler drop the index check without a second copy of the loop.
        for (int i = from; (uint)i < (uint)slots.Length; i++)
        {
            _walkIndex = i;
            TCall.Call(slots[i]);
        }
        return slots.Length;
    }

    // The walk of a long list of components that read scattered memory: each component is asked for ahead of its
    // update, then what its update reads, then what that points to, so the waits overlap the updates before.
    [MethodImpl(MethodImplOptions.NoInlining)]
    int WalkHinted<TCall>(Component?[] items, int from, int count) where TCall : struct, IUpdateCall
    {
        var slots = new ReadOnlySpan<Component>(items!, 0, count);
        for (int i = from; (uint)i < (uint)slots.Length; i++)
        {
            _walkIndex = i;
            if ((uint)(i + HintDistance) < (uint)slots.Length) CacheHint.Prefetch(slots[i + HintDistance]);
            if ((uint)(i + HintDistance / 2) < (uint)slots.Length) slots[i + HintDistance / 2].PrefetchUpdate();
            if ((uint)(i + HintDistance / 4) < (uint)slots.Length) slots[i + HintDistance / 4].PrefetchUpdateFurther();
            TCall.Call(slots[i]);
        }
        return slots.Length;
    }

    /// <summary>The stand-in for a removed component: it overrides nothing, so its calls do nothing.</summary>
    sealed class Blank() : Component(unnumbered: true);

    /// <summary>The call a walk makes, as a type, so each list's walk is compiled with its call inlined.</summary>
    interface IUpdateCall
    {
        static abstract void Call(Component component);
    }

    readonly struct UpdateCall : IUpdateCall
    {
        public static void Call(Component component) => component.CallUpdate();
    }

    readonly struct LateUpdateCall : IUpdateCall
    {
        public static void Call(Component component) => component.CallLateUpdate();
    }

    /// <summary>Squeezes out blanked slots; never during a walk.</summary>
    public void Compact()
    {
        if (!_hasHoles || _dispatching) return;
        foreach (var bucket in _buckets)
        {
            if (bucket.holes == 0) continue;
            int write = 0;
            for (int read = 0; read < bucket.count; read++)
            {
                var c = bucket.items[read];
                if (c is null || ReferenceEquals(c, s_blank)) continue;
                bucket.items[write] = c;
                SlotOf(c).index = write;
                write++;
            }
            Array.Clear(bucket.items, write, bucket.count - write);
            bucket.count = write;
            bucket.holes = 0;
        }
        _hasHoles = false;
    }
}
