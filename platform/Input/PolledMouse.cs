using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Feeds a mouse that a backend reads once a frame (position and the three buttons' readings) into the game's
/// input, through <see cref="PolledButton"/>s so no press or release between polls is lost.
/// </summary>
internal sealed class PolledMouse
{
    readonly PolledButton[] _buttons = [new(), new(), new()];
    readonly bool[] _shownDown = new bool[3];
    Vector2 _position = new(float.NaN);

    public void Poll(Vector2 position, ButtonReading left, ButtonReading right, ButtonReading middle)
    {
        _buttons[(int)MouseButton.Left].Poll(left);
        _buttons[(int)MouseButton.Right].Poll(right);
        _buttons[(int)MouseButton.Middle].Poll(middle);

        // A carried change happened where the game last saw the pointer: moving it first would turn a tap into a
        // drag, or release it over something else. The pointer catches up the frame after.
        bool holdPosition = Array.Exists(_buttons, b => b.showsCarriedChange);
        if (!holdPosition && position != _position)
        {
            InputSimulator.SetMousePosition(position);
            _position = position;
        }
        for (int i = 0; i < _buttons.Length; i++)
        {
            bool down = _buttons[i].isDown;
            if (down == _shownDown[i]) continue;
            _shownDown[i] = down;
            if (down) InputSimulator.PressMouseButton((MouseButton)i);
            else InputSimulator.ReleaseMouseButton((MouseButton)i);
        }
    }
}
