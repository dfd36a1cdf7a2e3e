using System.Numerics;

namespace Platform.Input;

/// <summary>One finger on the screen this frame. Positions are screen pixels from the bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>How far the finger moved since the previous frame.</summary>
    public Vector2 deltaPosition;
    public TouchPhase phase;
    /// <summary>1 for a normal press; devices without pressure report 1.</summary>
    public float pressure;
}
