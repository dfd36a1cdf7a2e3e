namespace Platform.Animation;

/// <summary>What an animator does while none of its object's renderers was drawn in the last render.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses the object every frame, seen or not.</summary>
    AlwaysAnimate = 0,

    /// <summary>
    /// Keeps time, parameters and transitions going but leaves the pose until something of the object is drawn
    /// again: a walker off screen costs its state machine only. An object moving into view is posed on the frame
    /// after the render that first drew it. With no camera rendering, nothing is culled.
    /// </summary>
    CullUpdateTransforms = 1,
}
