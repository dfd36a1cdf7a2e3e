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

    /// <summary>
    /// Stops altogether while unseen: no time passes, no transition is taken, the pose stays. It goes on from where
    /// it stopped on the frame after a render draws something of the object. Off-screen set-ups (portraits drawn only
    /// on request) use it. With no camera rendering, nothing is culled.
    /// </summary>
    CullCompletely = 2,
}
