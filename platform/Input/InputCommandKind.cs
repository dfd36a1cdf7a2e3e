/*
 * Tells InputState how to apply a queued change and what it conflicts with.
 */
namespace Platform.Input;

internal enum InputCommandKind
{
    MousePosition,
    ButtonDown,
    ButtonUp,
    KeyDown,
    KeyUp,
    TouchBegin,
    TouchMove,
    TouchEnd,
    TouchCancel,
}
