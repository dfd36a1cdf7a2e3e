/*
 * Answers a UI raycast from one fixed rectangle: a point inside area reports target and returns
 * true, while a point outside leaves the result at default and returns false.
 */
using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Input;

/// <summary>A UI that covers one screen rectangle with one object.</summary>
internal sealed class UIRaycasterDouble(SceneObject target, Rect area, int sortOrder = 0) : IUIRaycaster
{
    public int sortOrder { get; } = sortOrder;

    public bool Raycast(Vector2 screenPosition, out RaycastResult result)
    {
        result = default;
        if (!area.Contains(screenPosition)) return false;
        result.sceneObject = target;
        return true;
    }
}
