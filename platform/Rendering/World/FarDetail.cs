using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// When a figure is drawn too small for its detail to show: under <see cref="Pixels"/> screen pixels tall in every
/// view of the last render. A limb's swing or a step of a frame's walk is then well under a pixel, so a far figure
/// may leave its pose and be moved in fewer, larger steps. Nothing is far before the first render with a camera.
/// </summary>
public static class FarDetail
{
    /// <summary>The screen height below which a figure counts as far.</summary>
    public const float Pixels = 8f;

    /// <summary>Whether something <paramref name="height"/> world units tall at the point is far; a height of 0 or less never is.</summary>
    public static bool IsFar(WorldRenderer world, Vector3 point, float height)
    {
        ArgumentNullException.ThrowIfNull(world);
        return IsFar(height, world.PixelsPerUnitAt(point));
    }

    /// <summary>The same rule for a figure <paramref name="height"/> tall where one unit spans the given pixels.</summary>
    public static bool IsFar(float height, float pixelsPerUnit) => height > 0f && height * pixelsPerUnit < Pixels;
}
