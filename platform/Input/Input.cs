using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>
/// The mouse, wheel, keys and touches of the running game loop this frame. Positions are screen pixels from the
/// bottom-left, y up. "Down" and "Up" mean the change happened this frame.
/// </summary>
public static class Input
{
    static readonly PerLoop<InputState> s_state = new(() => new());

    /// <summary>The running loop's input; a new loop starts with nothing pressed.</summary>
    public static InputState state => s_state.value;

    public static Vector2 mousePosition => state.mousePosition;
    public static Vector2 mouseScrollDelta => state.mouseScrollDelta;
    public static bool GetMouseButton(MouseButton button) => state.GetMouseButton(button);
    public static bool GetMouseButtonDown(MouseButton button) => state.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(MouseButton button) => state.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => state.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => state.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => state.GetKeyUp(key);
    public static int touchCount => state.touchCount;
    public static Touch GetTouch(int index) => state.GetTouch(index);
}
