namespace Kestrune.Common.InputSystem;

/// <summary>Where the held press is on its way to a long click.</summary>
public enum LongClickState
{
    NONE = 0,
    WAITING = 1,
    STARTED = 2,
    DETECTED = 3,
}
