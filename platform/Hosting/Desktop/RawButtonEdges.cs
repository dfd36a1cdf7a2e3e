using Platform.Input;

namespace Platform.Hosting.Desktop;

/// <summary>
/// Collects the window system's own presses and releases of the three buttons between two polls, so a press and
/// release that both fell between polls are still read as a round trip. A press counts only while the window
/// may take it (focused, pointer inside); its release counts wherever it happens, so a drag out of the window
/// still ends.
/// </summary>
internal sealed class RawButtonEdges
{
    readonly bool[] _down = new bool[3];
    readonly bool[] _pressed = new bool[3];
    readonly bool[] _released = new bool[3];

    /// <summary>The game's button for a window-system button number after the user's mapping; null for the rest.</summary>
    // 4 to 7 are the wheel's steps, reported as buttons; 8 and up are side buttons the game has no use for.
    public static MouseButton? ButtonOf(int number) => number switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        _ => null,
    };

    public void Press(MouseButton button, bool windowTakesIt)
    {
        int i = (int)button;
        // A second device pressing the same button while it is down changes nothing the game can see.
        if (!windowTakesIt || _down[i]) return;
        _down[i] = true;
        _pressed[i] = true;
    }

    public void Release(MouseButton button)
    {
        int i = (int)button;
        if (!_down[i]) return;
        _down[i] = false;
        _released[i] = true;
    }

    /// <summary>The button as it stands now and its edges since the last read; the edges start over.</summary>
    public ButtonReading Read(MouseButton button)
    {
        int i = (int)button;
        var reading = new ButtonReading(_down[i], _pressed[i], _released[i]);
        _pressed[i] = false;
        _released[i] = false;
        return reading;
    }
}
