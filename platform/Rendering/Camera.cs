using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A view of the world from its object's transform, perspective or orthographic. While enabled it is one of the
/// loop's world cameras, drawn in increasing <see cref="depth"/>, then in the order they were enabled.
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

    /// <summary>The layers it draws: bit n stands for layer n.</summary>
    public int cullingMask = ~0;

    /// <summary>Cameras draw in increasing depth, so a higher one draws over a lower one.</summary>
    public float depth;

    /// <summary>Whether the view is cleared to <see cref="backgroundColor"/> before drawing.</summary>
    public bool clearBackground = true;

    /// <summary>Whether post-processing is drawn over this camera's view; kept for the quality settings, nothing draws it yet.</summary>
    public bool renderPostProcessing = true;

    /// <summary>Whether this camera's view draws shadows; kept for the quality settings, nothing draws them yet.</summary>
    public bool renderShadows = true;

    /// <summary>Cameras drawn over this one into the same surface; an off-screen target set here is set on them too.</summary>
    public List<Camera> cameraStack = [];

    /// <summary>
    /// The off-screen surface this camera draws into instead of the screen, or null for the screen. The host draws
    /// it each frame after the screen's views; read it back with <see cref="Texture.ReadPixels"/>.
    /// </summary>
    public RenderTexture? targetTexture { get; set; }

    internal long worldSequence;
    internal bool inWorld;

    /// <summary>Width over height of the screen it draws to.</summary>
    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;

    /// <summary>
    /// World to camera space: the inverse of the camera's world pose without scale. Left-handed, the camera looks
    /// along +z with +x right and +y up.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var inverse = Quaternion.Conjugate(transform.rotation);
            return Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(inverse);
        }
    }

    /// <summary>Camera space to clip space for the screen's aspect; see <see cref="ProjectionFor"/>.</summary>
    public Matrix4x4 projectionMatrix => ProjectionFor(aspect);

    /// <summary>
    /// Camera space to clip space for a surface of the given aspect, for row vectors (clip = v * M): x right, y up,
    /// z from −w at the near plane to w at the far plane; w is the camera-space depth when perspective and 1 when
    /// orthographic.
    /// </summary>
    public Matrix4x4 ProjectionFor(float aspect)
    {
        if (!(aspect > 0f)) aspect = 1f;
        float near = nearClipPlane;
        float far = farClipPlane;
        float range = far - near;
        if (MathF.Abs(range) < 1e-6f) range = 1e-6f;
        if (orthographic)
        {
            float size = MathF.Abs(orthographicSize) < 1e-6f ? 1e-6f : orthographicSize;
            return new Matrix4x4(
                1f / (size * aspect), 0, 0, 0,
                0, 1f / size, 0, 0,
                0, 0, 2f / range, 0,
                0, 0, -(far + near) / range, 1);
        }
        float f = 1f / halfHeightAtUnitDepth;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    float halfHeightAtUnitDepth
    {
        get
        {
            float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
            return MathF.Abs(t) < 1e-6f ? 1e-6f : t;
        }
    }

    /// <summary>
    /// A world point in screen pixels (origin bottom-left, y up) and its depth in front of the camera along its
    /// forward axis; points behind the camera have a negative depth.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.width, Screen.height);

    /// <summary>
    /// A world point in the pixels of a surface of the given size seen through this camera (a render target it draws
    /// into), as <see cref="WorldToScreenPoint(Vector3)"/> gives it for the screen.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var local = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(local, 1f), ProjectionFor(height > 0 ? (float)width / height : 1f));
        float w = orthographic ? 1f : MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float x = clip.X / w;
        float y = clip.Y / w;
        return new Vector3((x + 1f) / 2f * width, (y + 1f) / 2f * height, local.Z);
    }

    /// <summary>
    /// The part of the screen the camera draws to, in viewport units (0 to 1 from the bottom-left); the whole screen
    /// unless set.
    /// </summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// A world point in viewport units: 0 to 1 across and up the screen (bottom-left origin), with its depth in front
    /// of the camera as z, so it is the same place as <see cref="WorldToScreenPoint"/> measured in screens.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    /// <summary>A screen point (pixels, bottom-left origin) in viewport units; z is kept.</summary>
    public static Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, Screen.width), screen.Y / Math.Max(1, Screen.height), screen.Z);

    /// <summary>A viewport point (0 to 1 from the bottom-left) in screen pixels; z is kept.</summary>
    public static Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * Screen.width, viewport.Y * Screen.height, viewport.Z);

    /// <summary>The ray from the camera through a viewport point (0 to 1 from the bottom-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var screen = ViewportToScreenPoint(new Vector3(viewport, 0f));
        return ScreenPointToRay(new Vector2(screen.X, screen.Y));
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float x = screenPoint.X / Math.Max(1, Screen.width) * 2f - 1f;
        float y = screenPoint.Y / Math.Max(1, Screen.height) * 2f - 1f;
        // Undo the projection into camera space, then turn by the camera's pose.
        var projection = projectionMatrix;
        var rotation = transform.rotation;
        if (orthographic)
        {
            var local = new Vector3((x - projection.M41) / projection.M11, (y - projection.M42) / projection.M22, nearClipPlane);
            return new Ray(transform.position + Vector3.Transform(local, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        var direction = new Vector3(x / projection.M11, y / projection.M22, 1f);
        return new Ray(transform.position, Vector3.Transform(direction, rotation));
    }

    /// <summary>
    /// Draws one frame of this camera into its <see cref="targetTexture"/> now, whether it is enabled or not: a
    /// camera kept disabled draws only when asked. The world only, without UI canvases. Without a target it draws
    /// nothing and warns; a released target throws.
    /// </summary>
    public void Render()
    {
        if (targetTexture is null)
        {
            Log.Warning($"Camera {name} has no target texture, so Render draws nothing.", this);
            return;
        }
        var loop = GameLoop.Require();
        loop.offscreen.RenderCamera(loop.world, this);
    }

    protected override void OnEnable() => GameLoop.Require().world.Add(this);

    protected override void OnDisable() => GameLoop.current?.world.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera" on a loaded object, or null.</summary>
    public static Camera? main
    {
        get
        {
            // Every enabled camera is registered with the world: with none tagged there, the search (and the array it
            // allocates) is skipped, so asking each frame while there is no main camera costs nothing.
            if (GameLoop.current is { } loop && !loop.world.AnyCameraTagged(MainCameraTag)) return null;
            foreach (var camera in SceneManager.FindObjectsOfType<Camera>())
                if (camera.isActiveAndEnabled && camera.CompareTag(MainCameraTag)) return camera;
            return null;
        }
    }
}
