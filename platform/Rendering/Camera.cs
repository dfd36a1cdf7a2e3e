using System.Numerics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A view of the world from its object's transform, perspective or orthographic. Drawing through it comes with
/// the 3D renderer; the settings are what game code reads and changes.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic;

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, when perspective.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(25, 40, 50);

    /// <summary>Width over height of the screen it draws to.</summary>
    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;

    float halfHeightAtUnitDepth => MathF.Tan(fieldOfView * MathF.PI / 360f);

    /// <summary>
    /// A world point in screen pixels (origin bottom-left, y up) and its depth in front of the camera along its
    /// forward axis; points behind the camera have a negative depth.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformDirection(world - transform.position);
        float x, y;
        if (orthographic)
        {
            x = local.X / (orthographicSize * aspect);
            y = local.Y / orthographicSize;
        }
        else
        {
            float depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            x = local.X / (depth * halfHeightAtUnitDepth * aspect);
            y = local.Y / (depth * halfHeightAtUnitDepth);
        }
        return new Vector3((x + 1f) / 2f * Screen.width, (y + 1f) / 2f * Screen.height, local.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float x = screenPoint.X / Math.Max(1, Screen.width) * 2f - 1f;
        float y = screenPoint.Y / Math.Max(1, Screen.height) * 2f - 1f;
        if (orthographic)
        {
            var origin = transform.position + transform.right * (x * orthographicSize * aspect) + transform.up * (y * orthographicSize);
            return new Ray(origin + transform.forward * nearClipPlane, transform.forward);
        }
        var direction = transform.TransformDirection(new Vector3(x * halfHeightAtUnitDepth * aspect, y * halfHeightAtUnitDepth, 1f));
        return new Ray(transform.position, direction);
    }

    /// <summary>The first enabled camera tagged "MainCamera" on a loaded object, or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var camera in SceneManager.FindObjectsOfType<Camera>())
                if (camera.isActiveAndEnabled && camera.CompareTag(MainCameraTag)) return camera;
            return null;
        }
    }
}
