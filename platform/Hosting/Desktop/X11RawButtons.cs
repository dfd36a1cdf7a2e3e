using Platform.Core;
using Platform.Input;
using static Platform.Hosting.Desktop.X11Native;

namespace Platform.Hosting.Desktop;

/// <summary>
/// Reads every press and release of the mouse buttons from the X server's raw input events, on a connection of
/// its own. Raylib tells a button's edges by comparing its state between frames, so a tap whose press and
/// release arrive in the same frame shows nothing there; the raw events keep each one.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    const int MaxButtons = 256;

    readonly nint _display;
    readonly int _opcode;
    // Raw events carry the physical button; the user's mapping (a left-handed mouse) is applied here.
    readonly byte[] _mapping = new byte[MaxButtons];
    int _mapped;
    readonly RawButtonEdges _edges = new();
    bool _closed;

    X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        ReadMapping();
    }

    /// <summary>Whether any raw button event has come; until then the window's own edges are the ones to trust.</summary>
    public bool heard { get; private set; }

    /// <summary>Opens the reader, or says in one line why it can't and returns null.</summary>
    public static X11RawButtons? TryOpen()
    {
        string? reason = OpenFailure(out var reader);
        if (reason is not null) Log.Info($"Mouse buttons are read once a frame from the window: {reason}.");
        return reader;
    }

    static string? OpenFailure(out X11RawButtons? reader)
    {
        reader = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return "not an X11 system";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no X display is set";
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return "the X display could not be opened";
            string? failure = SelectRawButtons(display, out int opcode);
            if (failure is not null)
            {
                XCloseDisplay(display);
                return failure;
            }
            reader = new X11RawButtons(display, opcode);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X libraries are missing ({e.Message})";
        }
    }

    static string? SelectRawButtons(nint display, out int opcode)
    {
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0)
            return "the X server has no X Input extension";
        // Raw events reach the root window whatever grabs are active only from version 2.1.
        int major = 2, minor = 1;
        if (XIQueryVersion(display, ref major, ref minor) != Success || major < 2 || (major == 2 && minor < 1))
            return $"the X server's X Input is {major}.{minor}, older than 2.1";
        byte* bits = stackalloc byte[3];
        bits[0] = bits[1] = bits[2] = 0;
        foreach (int type in (ReadOnlySpan<int>)[XI_RawButtonPress, XI_RawButtonRelease])
            bits[type >> 3] |= (byte)(1 << (type & 7));
        // Master devices only, so a press is heard once and not again for the physical device behind it.
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, maskLength = 3, mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != Success)
            return "the X server refused raw button events";
        XFlush(display);
        return null;
    }

    /// <summary>
    /// Takes in every raw button event since the last poll, without waiting; presses count only when the window
    /// may take them.
    /// </summary>
    public void Poll(bool windowTakesPresses)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        byte* evt = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, evt);
            var cookie = (XGenericEventCookie*)evt;
            // Every client hears of a changed mapping, asked for or not.
            if (cookie->type == MappingNotify) ReadMapping();
            if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEventHead*)cookie->data;
                Take(cookie->evtype, raw->detail, windowTakesPresses);
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    void ReadMapping()
    {
        fixed (byte* map = _mapping) _mapped = XGetPointerMapping(_display, map, MaxButtons);
    }

    public ButtonReading Read(MouseButton button) => _edges.Read(button);

    void Take(int type, int physical, bool windowTakesPresses)
    {
        int number = physical >= 1 && physical <= _mapped ? _mapping[physical - 1] : physical;
        if (RawButtonEdges.ButtonOf(number) is not { } button) return;
        heard = true;
        if (type == XI_RawButtonPress) _edges.Press(button, windowTakesPresses);
        else if (type == XI_RawButtonRelease) _edges.Release(button);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        XCloseDisplay(_display);
    }
}
