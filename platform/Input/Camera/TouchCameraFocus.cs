using System.Numerics;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>
/// Flies the touch camera to a ground point at a zoom, keeping its turn, over <see cref="transitionDuration"/>
/// seconds. The flight takes the pointers off the camera (the rig is disabled); whoever asked for it gives them back
/// by enabling the rig again.
/// </summary>
[RequireComponent(typeof(TouchCamera))]
public sealed class TouchCameraFocus : Component
{
    /// <summary>Seconds a flight takes to come within a twentieth of its way.</summary>
    [Positive] public float transitionDuration = 1f;

    /// <summary>Flies to the position at the zoom (distance or orthographic size, held to the camera's range).</summary>
    public void FlyTo(Vector3 position, float zoom)
    {
        if (!(transitionDuration > 0f))
            throw new InvalidOperationException($"{name}: a camera flight needs a transition duration above 0, not {transitionDuration}.");
        var rig = GetComponent<TouchCamera>()!;
        rig.enabled = false;
        var controller = rig.controller;
        controller.SetLookAt(position, smooth: true);
        controller.targetZoom = zoom;
        // At this rate the remaining way shrinks by e³ (to 5 %) over the duration.
        controller.SetTargetSmooth(3f / transitionDuration);
    }
}
