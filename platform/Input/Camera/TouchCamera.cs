using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>
/// The map's camera rig over the ground plane (y = 0): a ground rectangle, widened by whoever sets it by the
/// overdrag margin, that the <see cref="CameraController"/> on the same object keeps the view inside. The rig poses
/// the camera to start with (<see cref="pitch"/> degrees down, <see cref="yaw"/> turned, zoomed to its starting
/// zoom), gates the controller's pointer input by its enabled flag and offers jumps; panning, zooming and placing
/// are the controller's.
/// </summary>
/// <remarks>
/// The rectangle is one box collider, the controller's bounds. The box stays outside the scenes: it only bounds the
/// view, and a collider in a scene would take the pointer's rays (the pointer module casts them at every enabled
/// collider) and hide the map from them. An orthographic view wider or deeper than the rectangle is centred on it:
/// the box grows about its centre to hold the view, since pushing such a view in corner by corner would pin one of
/// its corners to the rectangle instead.
/// </remarks>
[RequireComponent(typeof(Camera))]
[RequireComponent(typeof(CameraController))]
public sealed class TouchCamera : Component
{
    // Tall enough that every ground point lies inside it, so only x and z are ever limited.
    const float BoxHeight = 2f;
    // The margin the box keeps around a view it was grown for, so float noise never pushes that view.
    const float FitSlack = 0.01f;
    // Until the first rectangle the box is wide enough to limit nothing.
    const float Unlimited = 1e6f;

    /// <summary>Lower corner (x, z) of the ground the view may reach; applied by <see cref="Recompute"/>.</summary>
    public Vector2 groundMin;

    /// <summary>Upper corner (x, z) of the ground the view may reach; applied by <see cref="Recompute"/>.</summary>
    public Vector2 groundMax;

    /// <summary>How far past the content (x, z) the rectangle is widened by whoever sets it.</summary>
    public Vector2 overdragMargin = new(2f, 2f);

    /// <summary>Degrees the camera looks down from the horizontal to start with.</summary>
    public float pitch = 55f;

    /// <summary>Degrees the view is turned about the vertical; 0 looks north (+z).</summary>
    public float yaw;

    /// <summary>How far back along its view an orthographic camera stands from the ground it looks at.</summary>
    public float orthographicStandOff = 200f;

    /// <summary>The starting zoom: distance from the look-at point, or orthographic size.</summary>
    [Serialized] float _zoom = 24f;

    Camera _camera = null!;
    CameraController _controller = null!;
    BoxCollider _box = null!;
    bool _hasLimits;
    Vector2 _limitMin;
    Vector2 _limitMax;
    Vector3 _startLookAt;

    public CameraController controller => _controller;

    /// <summary>The box the view is kept inside: the applied rectangle (grown for a wide orthographic view).</summary>
    public BoxCollider bounds => _box;

    public float minZoom
    {
        get => _controller.minZoom;
        set => _controller.minZoom = value;
    }

    public float maxZoom
    {
        get => _controller.maxZoom;
        set => _controller.maxZoom = value;
    }

    /// <summary>The ground point looked at; a new value is a jump, pulled inside the rectangle.</summary>
    public Vector3 lookAt
    {
        get => _controller.hasStarted ? _controller.currentLookAt : _startLookAt;
        set
        {
            if (!_controller.hasStarted)
            {
                _startLookAt = Limit(value);
                Pose();
                return;
            }
            FitBox();
            _controller.SetLookAt(_controller.LimitLookAt(value with { Y = 0f }), smooth: false);
            _controller.UpdateCameraPosition();
        }
    }

    /// <summary>The current zoom in distance or size; a new value is a jump, held to the controller's range.</summary>
    public float zoom
    {
        get => _controller.hasStarted ? _controller.currentZoomLevel : _zoom;
        set
        {
            _zoom = Math.Clamp(value, minZoom, Math.Max(minZoom, maxZoom));
            if (!_controller.hasStarted)
            {
                Pose();
                return;
            }
            _controller.currentZoom = _zoom;
            _controller.targetZoom = _zoom;
            // The view's new size first, so the look-at point is held for the view it will have.
            if (_camera.orthographic) _camera.orthographicSize = _zoom;
            lookAt = _controller.currentLookAt;
        }
    }

    /// <summary>Whether a rectangle has been applied.</summary>
    public bool hasLimits => _hasLimits;

    /// <summary>
    /// Applies <see cref="groundMin"/>..<see cref="groundMax"/> as the limits: resizes the box and refreshes the
    /// controller's area. The first rectangle centres the view on it; later ones only pull the view inside.
    /// </summary>
    public void Recompute()
    {
        if (groundMin.X > groundMax.X || groundMin.Y > groundMax.Y)
            throw new InvalidOperationException($"{name}: ground rectangle {groundMin}..{groundMax} is inverted.");
        bool first = !_hasLimits;
        _limitMin = groundMin;
        _limitMax = groundMax;
        _hasLimits = true;
        FitBox();
        var centre = (groundMin + groundMax) / 2f;
        lookAt = first ? new Vector3(centre.X, 0f, centre.Y) : lookAt;
    }

    /// <summary>Where the camera's ray through a screen point (pixels, bottom-left origin) meets y = 0 in front of it.</summary>
    public bool RayToGround(Vector2 screenPoint, out Vector3 point)
    {
        var ray = _camera.ScreenPointToRay(screenPoint);
        point = default;
        if (ray.direction.Y > -1e-6f) return false;
        float distance = -ray.origin.Y / ray.direction.Y;
        if (distance < 0f) return false;
        point = ray.GetPoint(distance);
        point.Y = 0f;
        return true;
    }

    protected override void Awake()
    {
        _camera = GetComponent<Camera>()!;
        _controller = GetComponent<CameraController>()!;
        // The map's own UI answers for the wheel over it.
        _controller.allowZoomOnUI = false;
        _box = SceneObject.CreateDormant(name + " bounds").AddComponent<BoxCollider>();
        _box.size = new Vector3(Unlimited, BoxHeight, Unlimited);
        _controller.SetBounds(_box);
        _startLookAt = StartingLookAt();
        _zoom = Math.Clamp(_zoom, minZoom, Math.Max(minZoom, maxZoom));
        Pose();
        // A rectangle written in the scene applies at once; the empty default means none yet, and nothing limits.
        if (groundMin != groundMax) Recompute();
    }

    // Where the object looks at the ground when it wakes, or the point below it when it looks level or up.
    Vector3 StartingLookAt()
    {
        var origin = transform.position;
        var forward = transform.forward;
        if (forward.Y < -1e-6f) return (origin + forward * (-origin.Y / forward.Y)) with { Y = 0f };
        return origin with { Y = 0f };
    }

    protected override void OnEnable() => _controller.acceptsPointerInput = true;

    protected override void OnDisable()
    {
        if (_controller.IsAlive()) _controller.acceptsPointerInput = false;
    }

    // Before the controller's late update, so it pushes its view against a box that holds it.
    protected override void LateUpdate() => FitBox();

    // Until the controller starts, the rig's pose is where it starts from.
    void Pose()
    {
        var rotation = Rotations.Euler(pitch, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float distance = _camera.orthographic ? orthographicStandOff : _zoom;
        if (_camera.orthographic) _camera.orthographicSize = _zoom;
        transform.SetPositionAndRotation(_startLookAt - forward * distance, rotation);
    }

    // Before the controller runs, the box alone limits the look-at point.
    Vector3 Limit(Vector3 point) => _hasLimits ? _box.ClosestPoint(point with { Y = 0f }) with { Y = 0f } : point with { Y = 0f };

    void FitBox()
    {
        if (!_hasLimits) return;
        var size = _limitMax - _limitMin;
        if (_camera.orthographic && _controller.hasStarted) size = Vector2.Max(size, ViewFootprint() + new Vector2(FitSlack));
        var centre = (_limitMin + _limitMax) / 2f;
        var boxCentre = new Vector3(centre.X, 0f, centre.Y);
        var boxSize = new Vector3(size.X, BoxHeight, size.Y);
        if (_box.center == boxCentre && _box.size == boxSize) return;
        _box.center = boxCentre;
        _box.size = boxSize;
        _controller.RefreshAreaBounds();
    }

    // The ground an orthographic view covers, as an axis-aligned box: x and z sizes.
    Vector2 ViewFootprint()
    {
        float h = _controller.horizontalProjectionExtent;
        float v = _controller.verticalProjectionExtent;
        var right = Flat(transform.right);
        var up = Flat(transform.up);
        return new Vector2(2f * (h * MathF.Abs(right.X) + v * MathF.Abs(up.X)), 2f * (h * MathF.Abs(right.Z) + v * MathF.Abs(up.Z)));
    }

    static Vector3 Flat(Vector3 axis)
    {
        axis.Y = 0f;
        return axis.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(axis);
    }
}
