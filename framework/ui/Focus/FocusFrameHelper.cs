using System.Numerics;
using Platform.Core;
using Platform.Events;
using Platform.Rendering;
using Platform.Scenes;

namespace Kestrune.UI;

/// <summary>
/// Turns a request to show an object inside a panel's frame into a camera focus: the position the map camera must
/// look at, and the zoom, so the object lands in the frame's centre rather than the screen's.
/// </summary>
public class FocusFrameHelper : RectFocusEventListener
{
    public const string PerspectiveNotSupported = "Perspective camera not supported yet";
    public const string LevelCameraNotSupported = "A camera looking level or up has no ground to focus along; the zoom is kept as it is";

    // Below this the ground stretches toward the horizon and the extent toward infinity.
    const float MinLookingDown = 1e-4f;

    /// <summary>The map camera.</summary>
    public Camera? camera;

    /// <summary>Raised with the position to look at and the zoom; scene data binds it to the camera's focus.</summary>
    public SceneEvent<Vector3, float> focusOnPosition = new();

    /// <summary>The zoom to focus at; 0 keeps the camera's.</summary>
    public float focusZoom;

    /// <summary>Focuses the camera so <paramref name="target"/> appears at the centre of <paramref name="frame"/> (fractions of the canvas).</summary>
    public void FocusInFrame(SceneObject target, Rect frame)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!camera.IsAlive())
        {
            Log.Error($"{name} has no camera to focus.", this);
            return;
        }
        float zoom = focusZoom != 0f ? focusZoom * 0.5f / camera.aspect : camera.orthographicSize;
        var offset = GetOffsetForFrame(frame.center, zoom);
        var pose = target.transform;
        focusOnPosition.Invoke(pose.position - offset.X * pose.right - offset.Y * pose.forward, zoom);
    }

    /// <summary>
    /// How far, in world units across and along the ground, the camera must look beside a point so it shows at
    /// <paramref name="point"/> (fractions of the canvas) instead of the screen's centre, at orthographic size
    /// <paramref name="zoom"/>. A perspective camera is not handled: the error is logged and the offset is zero; a
    /// camera looking level or up gets no offset along the ground.
    /// </summary>
    public Vector2 GetOffsetForFrame(Vector2 point, float zoom)
    {
        if (!camera.IsAlive()) return Vector2.Zero;
        if (!camera.orthographic)
        {
            Log.Error(PerspectiveNotSupported, this);
            return Vector2.Zero;
        }
        var display = UICanvas.instance is { } canvas ? canvas.size : new Vector2(Screen.width, Screen.height);
        float width = Math.Max(1, Screen.width);
        float height = Math.Max(1, Screen.height);
        float x = 2f * (camera.aspect * zoom) / width * (point.X * display.X - display.X * 0.5f);
        float extent = GetVerticalProjectionExtent(camera, zoom);
        float y = LooksDown(camera) ? 2f * extent / height * (point.Y * display.Y - display.Y * 0.5f) : 0f;
        return new Vector2(x, y);
    }

    /// <summary>
    /// The ground length the view's half-height covers: zoom / cos(90° − pitch), the pitch being how far the camera
    /// looks down; a camera looking straight down covers the zoom itself. One looking level or up covers no ground:
    /// the error is logged and the zoom itself is answered.
    /// </summary>
    public static float GetVerticalProjectionExtent(Camera camera, float zoom)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!LooksDown(camera))
        {
            Log.Error(LevelCameraNotSupported, camera);
            return zoom;
        }
        return zoom / LookingDown(camera);
    }

    // cos(90° − pitch) is sin(pitch), which is how far the forward axis points down.
    static float LookingDown(Camera camera) => -camera.transform.forward.Y;

    static bool LooksDown(Camera camera) => LookingDown(camera) > MinLookingDown;
}
