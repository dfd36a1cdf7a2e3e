/*
 * Binds the native calls, constants and memory layouts with which X11RawButtons listens for raw
 * mouse buttons on its own X connection. Setup opens the display, finds the extension's opcode,
 * agrees on a version and then selects events on the root window. Polling reads each event into a
 * raw buffer, views it as a cookie, and fetches its payload only when type and opcode match.
 */
using System.Runtime.InteropServices;

namespace Platform.Hosting.Desktop;

/// <summary>
/// The few Xlib and X Input calls the raw button reader makes. The event structures are only the leading fields
/// it reads; C's long is pointer-sized on the systems X runs on, so those fields are nint.
/// </summary>
internal static unsafe partial class X11Native
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";

    /// <summary>
    /// XIQueryVersion and XISelectEvents return this 0 when they work, while XQueryExtension and
    /// XGetEventData return 0 when they fail.
    /// </summary>
    public const int Success = 0;
    public const int MappingNotify = 34;
    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;
    /// <summary>Xlib's XEvent is a union of 24 longs.</summary>
    public const int EventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int sendEvent;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        /// <summary>
        /// Points at the XIRawEventHead only between a successful XGetEventData and its
        /// XFreeEventData.
        /// </summary>
        public nint data;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEventHead
    {
        public int type;
        public nuint serial;
        public int sendEvent;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        /// <summary>
        /// The physical button, counted from 1, so the pointer mapping is read at detail - 1.
        /// </summary>
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        /// <summary>
        /// Counted in bytes: event 16 sets bit 0 of byte 2 (16 &gt;&gt; 3 = 2), so the mask needs
        /// 3.
        /// </summary>
        public int maskLength;
        public byte* mask;
    }

    [LibraryImport(X11)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    public static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport(X11)]
    public static partial int XFlush(nint display);

    [LibraryImport(X11)]
    public static partial int XPending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, so Poll checks XPending first.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XNextEvent(nint display, byte* evt);

    [LibraryImport(X11)]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
