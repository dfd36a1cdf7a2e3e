namespace Platform.Animation;

/// <summary>The part of a local pose an animation curve drives.</summary>
public enum TransformProperty
{
    Position = 0,
    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    Rotation = 1,
    Scale = 2,
}
