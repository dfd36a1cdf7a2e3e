using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Platform.Core;

/// <summary>
/// Asks the processor to start loading an object's first bytes into the cache before they are read. A loop that
/// visits thousands of objects scattered over a large heap otherwise stalls on each one in turn; hinted a few steps
/// ahead, the loads overlap with the work on the objects before. A hint never faults and changes nothing: an object
/// moved by the collector meanwhile only makes it useless, and without the instruction it does nothing.
/// </summary>
public static class CacheHint
{
    /// <summary>The object's header, type pointer and first fields: two lines cover the fields a small update reads.</summary>
    public const int ObjectBytes = 128;

    const int LineBytes = 64;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target)
    {
        if (!Sse.IsSupported || target is null) return;
        byte* address = (byte*)Unsafe.As<object, nint>(ref target);
        for (int offset = 0; offset < ObjectBytes; offset += LineBytes) Sse.Prefetch0(address + offset);
    }

    /// <summary>
    /// Asks for every cache line from the object's start through its first <paramref name="bytes"/> bytes: for an
    /// object whose update reads fields past the first two lines (see <see cref="BytesThrough"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Prefetch(object? target, int bytes) => Prefetch(target, 0, bytes);

    /// <summary>
    /// How many bytes from the start of <paramref name="owner"/> reach the end of <paramref name="field"/>, one of its
    /// own fields: the length to hint for an update that reads up to that field, whatever the runtime's field order.
    /// </summary>
    public static int BytesThrough<T>(object owner, ref readonly T field)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // The first field lies one type pointer past the object's start.
        ref byte first = ref Unsafe.As<RawObject>(owner).firstField;
        return (int)Unsafe.ByteOffset(ref first, ref Unsafe.As<T, byte>(ref Unsafe.AsRef(in field))) + IntPtr.Size + Unsafe.SizeOf<T>();
    }

    sealed class RawObject
    {
        public byte firstField;
    }

    /// <summary>
    /// Asks for the line holding <paramref name="element"/> itself, an array entry (not an object it refers to): a
    /// ref into an array the collector may move is only a hint's address, useless at worst.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void PrefetchEntry<T>(ref readonly T element)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.AsRef(in element)));
    }

    /// <summary>Asks for every cache line holding the object's bytes from <paramref name="from"/> up to <paramref name="to"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target, int from, int to)
    {
        if (!Sse.IsSupported || target is null || to <= from) return;
        nint start = Unsafe.As<object, nint>(ref target);
        nint last = start + to - 1;
        for (nint line = (start + from) & ~(nint)(LineBytes - 1); line <= last; line += LineBytes) Sse.Prefetch0((void*)line);
    }
}
