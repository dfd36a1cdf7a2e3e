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
