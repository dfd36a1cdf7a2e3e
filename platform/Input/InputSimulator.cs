using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Synthetic input for tests and headless runs, and the way the desktop poller feeds the devices in. Each change
/// is applied at the start of the next frame; changes of the same button, key or finger spread over frames.
/// </summary>
public static class InputSimulator
{
    public static void SetMousePosition(Vector2 position) => Input.state.QueueMousePosition(position);
    public static void PressMouseButton(MouseButton button) => Input.state.QueueMouseButton(button, down: true);
    public static void ReleaseMouseButton(MouseButton button) => Input.state.QueueMouseButton(button, down: false);
    public static void Scroll(Vector2 delta) => Input.state.QueueScroll(delta);
    public static void PressKey(KeyCode key) => Input.state.QueueKey(key, down: true);
    public static void ReleaseKey(KeyCode key) => Input.state.QueueKey(key, down: false);

    /// <summary>Puts a finger down; throws when that finger is already down.</summary>
    public static void BeginTouch(int fingerId, Vector2 position, float pressure = 1f) =>
        Input.state.QueueTouch(InputCommandKind.TouchBegin, fingerId, position, pressure);

    public static void MoveTouch(int fingerId, Vector2 position, float pressure = 1f) =>
        Input.state.QueueTouch(InputCommandKind.TouchMove, fingerId, position, pressure);

    public static void EndTouch(int fingerId) => Input.state.QueueTouch(InputCommandKind.TouchEnd, fingerId, default, 0f);

    /// <summary>The system took the touch away (a call, a gesture): handlers get a cancel, never a click.</summary>
    public static void CancelTouch(int fingerId) => Input.state.QueueTouch(InputCommandKind.TouchCancel, fingerId, default, 0f);

    /// <summary>Applies the queued changes now, as the start of a frame does (for a poller that runs first).</summary>
    public static void ApplyQueued() => Input.state.EnsureFrame();
}
