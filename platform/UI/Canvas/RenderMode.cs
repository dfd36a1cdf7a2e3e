namespace Platform.UI;

/// <summary>Where a root canvas lies: flat over the window, or on a plane in front of a camera.</summary>
public enum RenderMode
{
    /// <summary>One canvas unit is one window pixel at the canvas scale; world (0, 0) is the window's lower-left.</summary>
    ScreenSpaceOverlay,

    /// <summary>The canvas fills the camera's view at <see cref="Canvas.planeDistance"/>; without a camera it lies over the window.</summary>
    ScreenSpaceCamera,
}
