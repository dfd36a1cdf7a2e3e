using System.Numerics;
using Platform.Core;
using Platform.Scenes;

namespace Platform.Input;

/// <summary>
/// What a pointer is over: the object, its distance from the camera (0 for UI and for nothing hit) and the point.
/// The empty result has no object.
/// </summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;
    public float distance;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;
    /// <summary>True when the hit came from a UI raycaster rather than the colliders.</summary>
    public bool isUI;
    /// <summary>True when the hit came from a world raycaster (a surface without colliders) rather than the colliders.</summary>
    public bool isWorld;

    public readonly bool isValid => sceneObject.IsAlive();

    public void Clear() => this = default;

    public override readonly string ToString() =>
        sceneObject is null ? "RaycastResult(nothing)" : $"RaycastResult({sceneObject.name}, {distance}, {worldPosition})";
}
