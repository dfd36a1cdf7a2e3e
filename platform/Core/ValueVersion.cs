namespace Platform.Core;

/// <summary>
/// A counter that advances on every write that can change a number worked out from designer values: a serialized
/// field written (content, copies, remote values), a level or tier set, a modifier added. A hot reader keeps what
/// it worked out with the version it read it at and works it out again only once the version has moved, instead of
/// walking the objects behind the number on every read. Code writing such a field another way calls
/// <see cref="Advance"/> itself.
/// </summary>
public static class ValueVersion
{
    static long s_current;

    /// <summary>The version now; never negative, so a reader can keep -1 for "nothing kept".</summary>
    public static long current => Volatile.Read(ref s_current);

    /// <summary>Tells every reader that what it kept may be out of date.</summary>
    public static void Advance() => Interlocked.Increment(ref s_current);
}
