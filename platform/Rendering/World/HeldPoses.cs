namespace Platform.Rendering;

/// <summary>
/// The holders of one world: a slot each, kept by the holder, so joining and leaving cost a store and no hashing
/// (about a thousand far walkers join and leave every frame). A slot left free is the next one taken.
/// </summary>
internal sealed class HeldPoses
{
    IHeldPose?[] _slots = new IHeldPose?[16];
    int _used;
    int[] _free = new int[16];
    int _freeCount;

    public int count { get; private set; }

    public void Add(IHeldPose holder)
    {
        if (Holds(holder)) return;
        int slot;
        if (_freeCount > 0) slot = _free[--_freeCount];
        else
        {
            if (_used == _slots.Length)
            {
                // The free list never holds more than the slots, so it grows with them.
                Array.Resize(ref _slots, _used * 2);
                Array.Resize(ref _free, _used * 2);
            }
            slot = _used++;
        }
        _slots[slot] = holder;
        holder.heldSlot = slot;
        count++;
    }

    public void Remove(IHeldPose holder)
    {
        if (!Holds(holder)) return;
        int slot = holder.heldSlot;
        _slots[slot] = null;
        holder.heldSlot = -1;
        _free[_freeCount++] = slot;
        count--;
    }

    // A holder's slot may be another world's, when it was held there last.
    bool Holds(IHeldPose holder)
    {
        int slot = holder.heldSlot;
        return (uint)slot < (uint)_used && ReferenceEquals(_slots[slot], holder);
    }

    /// <summary>Copies the holders into the buffer (grown as needed), in slot order; returns how many.</summary>
    public int CopyTo(ref IHeldPose[] buffer)
    {
        if (buffer.Length < count) buffer = new IHeldPose[Math.Max(count, buffer.Length * 2)];
        int copied = 0;
        for (int i = 0; i < _used; i++)
            if (_slots[i] is { } holder) buffer[copied++] = holder;
        return copied;
    }

    public void Clear()
    {
        for (int i = 0; i < _used; i++)
            if (_slots[i] is { } holder) holder.heldSlot = -1;
        Array.Clear(_slots, 0, _used);
        _used = 0;
        _freeCount = 0;
        count = 0;
    }
}
