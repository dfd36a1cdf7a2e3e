/*
 * Passes a ray to the current game loop's colliders; without a loop it returns false and leaves
 * the hit at its default.
 */
using Platform.Core;

namespace Platform.Physics;

/// <summary>Ray casts against the running game's colliders.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        return GameLoop.current is { } loop && loop.colliders.Raycast(ray, out hit, maxDistance, layerMask);
    }
}
