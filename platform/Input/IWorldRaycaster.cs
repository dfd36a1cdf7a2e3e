using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Hit-tests a part of the world that has no colliders (a map drawn on a plane) under a screen point. Raycasters
/// register with <see cref="WorldRaycasters"/>; the pointer module asks them when neither the UI nor a collider took
/// the pointer, and the nearest hit wins.
/// </summary>
public interface IWorldRaycaster
{
    /// <summary>The object under <paramref name="screenPosition"/> (pixels from the bottom-left), if any.</summary>
    bool Raycast(Vector2 screenPosition, out RaycastResult result);
}
