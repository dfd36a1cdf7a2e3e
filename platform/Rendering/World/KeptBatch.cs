using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// What one view draws of one batch, kept from frame to frame: its renderer slots in slot order and their matrices
/// beside them. A slot that stays drawn and unmoved costs nothing; one that moved has its matrix written in place;
/// one that left is marked gone and one that came waits in a list, and both are settled in one pass before drawing,
/// so the order stays the order the slots registered in.
/// </summary>
internal sealed class KeptBatch
{
    // Each entry is the slot number shifted up one, with the low bit set once the slot has left: marked entries keep
    // the order, so a slot is still found by a binary search.
    int[] _entries = new int[16];
    Matrix4x4[] _matrices = new Matrix4x4[16];
    int _count;
    int _gone;
    int[] _coming = new int[4];
    int _comingCount;

    /// <summary>Listed among its view's batches to settle.</summary>
    public bool listed;

    public int count => _count;

    /// <summary>How many instances its arrays hold before they grow.</summary>
    public int capacity => _entries.Length;

    /// <summary>
    /// Grows the arrays to hold at least <paramref name="instances"/> at once, and as many coming in one frame, so
    /// reaching that many later allocates nothing.
    /// </summary>
    public void Reserve(int instances)
    {
        if (instances > _entries.Length)
        {
            int size = Math.Max(instances, _entries.Length * 2);
            Array.Resize(ref _entries, size);
            Array.Resize(ref _matrices, size);
        }
        if (instances > _coming.Length) Array.Resize(ref _coming, Math.Max(instances, _coming.Length * 2));
    }

    public ReadOnlySpan<Matrix4x4> instances => _matrices.AsSpan(0, _count);

    /// <summary>
    /// The array holding <see cref="instances"/>. It is written only while its view is gathered, and a view is
    /// gathered once a frame, after its backend began the frame; a grown array is a new one.
    /// </summary>
    public Matrix4x4[] instanceArray => _matrices;

    /// <summary>Slots must come in rising order between two settles (the sweep tests them so).</summary>
    public void Come(int slot)
    {
        if (_comingCount == _coming.Length) Array.Resize(ref _coming, _coming.Length * 2);
        _coming[_comingCount++] = slot;
    }

    public void Leave(int slot)
    {
        int at = Find(slot);
        if (at < 0) return;
        _entries[at] |= 1;
        _gone++;
    }

    /// <summary>Writes a drawn slot's new matrix in its place.</summary>
    public void Move(int slot, in Matrix4x4 matrix)
    {
        int at = Find(slot);
        if (at >= 0) _matrices[at] = matrix;
    }

    /// <summary>Drops the slots that left and puts the ones that came in their places, matrices from <paramref name="matrices"/>.</summary>
    public void Settle(Matrix4x4[] matrices)
    {
        listed = false;
        if (_gone > 0) Squeeze();
        if (_comingCount > 0) Merge(matrices);
    }

    public void Clear()
    {
        _count = 0;
        _gone = 0;
        _comingCount = 0;
    }

    void Squeeze()
    {
        int write = 0;
        var entries = _entries;
        var matrices = _matrices;
        for (int read = 0; read < _count; read++)
        {
            if ((entries[read] & 1) != 0) continue;
            if (write != read)
            {
                entries[write] = entries[read];
                matrices[write] = matrices[read];
            }
            write++;
        }
        _count = write;
        _gone = 0;
    }

    // From the back: every slot that came lands at or after the place it is read from.
    void Merge(Matrix4x4[] matrices)
    {
        int total = _count + _comingCount;
        if (total > _entries.Length)
        {
            int size = Math.Max(total, _entries.Length * 2);
            Array.Resize(ref _entries, size);
            Array.Resize(ref _matrices, size);
        }
        int read = _count - 1, come = _comingCount - 1;
        for (int write = total - 1; come >= 0; write--)
        {
            int slot = _coming[come];
            if (read >= 0 && _entries[read] >> 1 > slot)
            {
                _entries[write] = _entries[read];
                _matrices[write] = _matrices[read];
                read--;
            }
            else
            {
                _entries[write] = slot << 1;
                _matrices[write] = matrices[slot];
                come--;
            }
        }
        _count = total;
        _comingCount = 0;
    }

    int Find(int slot)
    {
        int low = 0, high = _count - 1;
        while (low <= high)
        {
            int middle = (low + high) >> 1;
            int at = _entries[middle] >> 1;
            if (at == slot)
            {
                // A slot that left and came back before a settle is found only in its coming list; its old place is gone.
                return (_entries[middle] & 1) == 0 ? middle : -1;
            }
            if (at < slot) low = middle + 1;
            else high = middle - 1;
        }
        return -1;
    }
}
