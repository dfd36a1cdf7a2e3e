using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Hosting.Desktop;

/// <summary>
/// Keeps ALSA's own error lines off the terminal while the sound device is looked for: on a machine without a sound
/// card it prints a page of them, and the game says it once in its log instead. Where ALSA isn't there, nothing.
/// </summary>
internal static unsafe class AlsaMessages
{
    /// <summary>Runs <paramref name="action"/> with ALSA's messages dropped, then gives ALSA its own printer back.</summary>
    public static void Silenced(Action action)
    {
        var setHandler = FindSetHandler();
        if (setHandler is not null) setHandler(&Ignore);
        try
        {
            action();
        }
        finally
        {
            // A null handler is ALSA's default, so a later fault of a working device still shows.
            if (setHandler is not null) setHandler(null);
        }
    }

    static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int> FindSetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return null;
        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)export
            : null;
    }

    // ALSA passes more arguments after the format; they are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
