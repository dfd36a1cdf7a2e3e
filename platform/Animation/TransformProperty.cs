namespace Platform.Animation;

/// <summary>
/// The property of an object an animation curve drives: part of its local pose, of its UI rectangle, of its UI look,
/// or its active flag. Numbers other than vectors are read from a key's x.
/// </summary>
public enum TransformProperty
{
    Position = 0,
    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    Rotation = 1,
    Scale = 2,
    /// <summary>A rect transform's anchored position (x, y).</summary>
    AnchoredPosition = 3,
    /// <summary>A rect transform's size delta (x, y): its size while the anchors pin a point.</summary>
    SizeDelta = 4,
    /// <summary>The alpha (x) of the object's <see cref="IAnimatableAlpha"/>, a canvas group.</summary>
    Alpha = 5,
    /// <summary>The colour (a key's <see cref="Keyframe.color"/>) of the object's <see cref="IAnimatableColor"/>, a UI graphic.</summary>
    Color = 6,
    /// <summary>The object's active flag: on while x is at least 0.5. Stepped: each key holds until the next.</summary>
    Active = 7,
}
