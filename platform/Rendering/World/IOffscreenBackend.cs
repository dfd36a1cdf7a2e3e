namespace Platform.Rendering;

/// <summary>
/// The host's off-screen surfaces: draws the world's cameras that target a <see cref="RenderTexture"/> into it, and
/// reads one back. The window draws through Raylib; headless runs and tests record the draws.
/// </summary>
public interface IOffscreenBackend
{
    /// <summary>
    /// Draws every enabled camera that has a target into its target; called by the host after the screen's views.
    /// <paramref name="overlay"/> is then called for each target, still drawing into it: the host draws the UI
    /// canvases seen through the target's cameras there.
    /// </summary>
    void DrawTargets(WorldRenderer world, Action<RenderTexture>? overlay = null);

    /// <summary>
    /// Draws one camera into its target now, enabled or not (<see cref="Camera.Render"/>); the world only, no
    /// UI canvases.
    /// </summary>
    void RenderCamera(WorldRenderer world, Camera camera);

    /// <summary>Copies what was last drawn into <paramref name="source"/> into <paramref name="destination"/> (RGBA32, top row first).</summary>
    void ReadPixels(RenderTexture source, Texture destination);
}
