using System.Numerics;
using Platform.Input;
using Raylib_cs;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace Platform.Hosting.Desktop;

/// <summary>
/// Reads Raylib's mouse, wheel, keys and touch points into the game's input at the start of each frame. Raylib
/// counts y down from the top of the window; the game counts it up from the bottom, so positions flip here.
/// On X11 the buttons come from the server's raw events where it has them, so no tap is lost.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    const int MaxTouches = 10;

    static readonly (KeyCode key, KeyboardKey raylib)[] s_keys = BuildKeyTable();

    readonly PolledMouse _mouse = new();
    readonly X11RawButtons? _rawButtons = X11RawButtons.TryOpen();
    readonly bool[] _keysHeld = new bool[s_keys.Length];
    readonly int[] _fingers = new int[MaxTouches];
    readonly Vector2[] _fingerPositions = new Vector2[MaxTouches];
    readonly int[] _seenFingers = new int[MaxTouches];
    int _fingerCount;

    // GLFW has no touch input: on a desktop Raylib's touch points only mirror the mouse, which would turn every
    // click into a finger. Real touches come only where Raylib reads a touch screen.
    static readonly bool s_hasTouch = OperatingSystem.IsAndroid();

    /// <summary>Raylib's top-left pixel position as the game's bottom-left one.</summary>
    public static Vector2 ToScreen(Vector2 raylib, int screenHeight) => new(raylib.X, screenHeight - raylib.Y);

    public void Poll()
    {
        int height = Raylib.GetScreenHeight();
        _rawButtons?.Poll(windowTakesPresses: Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen());
        _mouse.Poll(ToScreen(Raylib.GetMousePosition(), height), Read(Input.MouseButton.Left, RaylibMouseButton.Left),
            Read(Input.MouseButton.Right, RaylibMouseButton.Right), Read(Input.MouseButton.Middle, RaylibMouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) InputSimulator.Scroll(wheel);
        for (int i = 0; i < s_keys.Length; i++)
        {
            bool held = Raylib.IsKeyDown(s_keys[i].raylib);
            if (held == _keysHeld[i]) continue;
            _keysHeld[i] = held;
            if (held) InputSimulator.PressKey(s_keys[i].key);
            else InputSimulator.ReleaseKey(s_keys[i].key);
        }
        if (s_hasTouch) PollTouches(height);
        InputSimulator.ApplyQueued();
    }

    // Raylib's edges compare its state between frames, so they miss a press and release read in the same frame; the
    // raw events take over once they have shown they reach us (a window drawn outside X would hear none).
    ButtonReading Read(Input.MouseButton button, RaylibMouseButton raylib) =>
        _rawButtons is { heard: true } raw ? raw.Read(button) : ReadRaylib(raylib);

    static ButtonReading ReadRaylib(RaylibMouseButton button) =>
        new(Raylib.IsMouseButtonDown(button), Raylib.IsMouseButtonPressed(button), Raylib.IsMouseButtonReleased(button));

    // Raylib lists the points down now; a finger's life (began, moved, ended) is told by comparing with last frame.
    void PollTouches(int height)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            _seenFingers[i] = id;
            var position = ToScreen(Raylib.GetTouchPosition(i), height);
            int known = IndexOfFinger(id);
            if (known < 0)
            {
                if (_fingerCount == MaxTouches) continue;
                _fingers[_fingerCount] = id;
                _fingerPositions[_fingerCount++] = position;
                InputSimulator.BeginTouch(id, position);
            }
            else if (_fingerPositions[known] != position)
            {
                _fingerPositions[known] = position;
                InputSimulator.MoveTouch(id, position);
            }
        }
        for (int k = _fingerCount - 1; k >= 0; k--)
        {
            if (Array.IndexOf(_seenFingers, _fingers[k], 0, count) >= 0) continue;
            InputSimulator.EndTouch(_fingers[k]);
            _fingerCount--;
            _fingers[k] = _fingers[_fingerCount];
            _fingerPositions[k] = _fingerPositions[_fingerCount];
        }
    }

    public void Dispose() => _rawButtons?.Dispose();

    int IndexOfFinger(int id) => Array.IndexOf(_fingers, id, 0, _fingerCount);

    static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Minus, KeyboardKey.Minus),
        };
        for (int i = 0; i < 10; i++) table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return [.. table];
    }
}
