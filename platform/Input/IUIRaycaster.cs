using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Hit-tests the UI under a screen point. Raycasters register with <see cref="UIRaycasters"/>; the hit of the
/// one with the highest <see cref="sortOrder"/> wins (the later registered on a tie), and a UI hit hides the world.
/// </summary>
public interface IUIRaycaster
{
    int sortOrder { get; }

    /// <summary>The top-most UI object under <paramref name="screenPosition"/> (pixels from the bottom-left), if any.</summary>
    bool Raycast(Vector2 screenPosition, out RaycastResult result);
}
