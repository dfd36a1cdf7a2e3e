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
    // The object's header, type pointer and first fields: two lines cover the fields a small update reads.
    const int HintedBytes = 128;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target)
    {
        if (!Sse.IsSupported || target is null) return;
        byte* address = (byte*)Unsafe.As<object, nint>(ref target);
        for (int offset = 0; offset < HintedBytes; offset += 64) Sse.Prefetch0(address + offset);
    }

    /// <summary>Asks for the object's bytes from <paramref name="from"/> up to <paramref name="to"/>, a line at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target, int from, int to)
    {
        if (!Sse.IsSupported || target is null) return;
        byte* address = (byte*)Unsafe.As<object, nint>(ref target);
        for (int offset = from; offset < to; offset += 64) Sse.Prefetch0(address + offset);
    }
}
