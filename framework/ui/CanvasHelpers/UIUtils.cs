using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// Coordinates between the world, the window and a canvas. Each takes a canvas, the default UI canvas's when none
/// is given. An overlay (a canvas with no camera of its own) has its world x and y in window pixels.
/// </summary>
public static class UIUtils
{
    /// <summary>A canvas point (world space of the canvas) on the window.</summary>
    public static Vector3 CanvasToScreenPoint(Vector3 point, Canvas? canvas = null) =>
        CameraOf(canvas) is { } camera ? camera.WorldToScreenPoint(point) : point;

    /// <summary>A point of the 3D world where it shows on the canvas.</summary>
    public static Vector3 WorldToCanvasPoint(Vector3 point, Canvas? canvas = null)
    {
        var target = Resolve(canvas);
        if (CameraOf(target) is { } camera) return ScreenToCanvasPoint(camera.WorldToScreenPoint(point), target);
        var main = Camera.main ?? throw new InvalidOperationException("There is no main camera to see the world point through.");
        var screen = main.WorldToScreenPoint(point);
        return new Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>A window point in the canvas: its local space over the window, else on its plane in the world.</summary>
    public static Vector3 ScreenToCanvasPoint(Vector3 point, Canvas? canvas = null)
    {
        var target = Resolve(canvas);
        if (CameraOf(target) is not { } camera) return target.transform.InverseTransformPoint(point);
        var ray = camera.ScreenPointToRay(new Vector2(point.X, point.Y));
        var forward = camera.transform.forward;
        float distance = target.rootCanvas.planeDistance;
        // The ray starts on the near plane for an orthographic camera, at the eye otherwise.
        float along = camera.orthographic ? distance - camera.nearClipPlane : distance;
        return ray.origin + ray.direction * (along / Vector3.Dot(ray.direction, forward));
    }

    /// <summary>Canvas units in window pixels, by the root canvas's scale.</summary>
    public static float CanvasToPixels(float points, Canvas? canvas = null) => points * Resolve(canvas).rootCanvas.transform.lossyScale.X;

    public static Vector2 CanvasToPixels(Vector2 points, Canvas? canvas = null) => points * Resolve(canvas).rootCanvas.transform.lossyScale.X;

    /// <summary>A canvas point moved by <paramref name="offset"/> window pixels along the canvas's axes.</summary>
    public static Vector3 TranslateByPixels(Vector3 point, Vector2 offset, Canvas? canvas = null)
    {
        var target = Resolve(canvas);
        if (CameraOf(target) is null) return point + new Vector3(offset, 0f);
        var axes = target.transform;
        return point + axes.right * CanvasToPixels(offset.X, target) + axes.up * CanvasToPixels(offset.Y, target);
    }

    /// <summary>The rect from the lower-left world corner to the upper-right one.</summary>
    public static Rect GetWorldRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        return GetWorldRect(rect, corners);
    }

    /// <summary>As <see cref="GetWorldRect(RectTransform)"/>, filling the caller's four corners.</summary>
    public static Rect GetWorldRect(RectTransform rect, Span<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        rect.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    static Canvas Resolve(Canvas? canvas) =>
        canvas ?? UICanvas.defaultCanvas ?? throw new InvalidOperationException("No canvas was given and there is no default UI canvas.");

    static Camera? CameraOf(Canvas? canvas) => Resolve(canvas).projectingCamera;
}
