namespace Platform.Input;

/// <summary>The mouse buttons the game reads; the values index the button state.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
