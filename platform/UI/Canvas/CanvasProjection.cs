using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// How a canvas's world space meets the window: straight (an overlay, where world x and y are window pixels) or
/// through the camera a canvas stands in front of, onto the window or, when a surface size is given, onto the
/// camera's render target.
/// </summary>
public readonly struct CanvasProjection(Camera? camera, int surfaceWidth = 0, int surfaceHeight = 0)
{
    public Camera? camera { get; } = camera;

    public Vector2 WorldToScreen(Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var screen = surfaceWidth > 0 ? camera.WorldToScreenPoint(world, surfaceWidth, surfaceHeight) : camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The window rectangle around a rect transform's four corners.</summary>
    public Rect ScreenRectOf(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Span<Vector2> points = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++) points[i] = WorldToScreen(corners[i]);
        return UIRects.Around(points);
    }

    /// <summary>A window point on the rect's plane, in its local units; false when the camera's ray runs along the plane or away from it.</summary>
    public bool ScreenToLocal(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        if (camera is null)
        {
            // Over the window the rect's plane is the world's z = 0 plane seen straight on.
            local = rect.WorldToLocal(new Vector3(screen, rect.position.Z));
            return true;
        }
        var ray = camera.ScreenPointToRay(screen);
        var normal = rect.forward;
        float facing = Vector3.Dot(ray.direction, normal);
        float distance = facing == 0f ? -1f : Vector3.Dot(rect.position - ray.origin, normal) / facing;
        if (!(distance >= 0f))
        {
            local = default;
            return false;
        }
        local = rect.WorldToLocal(ray.origin + ray.direction * distance);
        return true;
    }
}
