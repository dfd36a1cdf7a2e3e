using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Scenes;
using Platform.Serialization;
using DeviceInput = Platform.Input.Input;

namespace Platform.Rendering;

/// <summary>
/// A camera rig over the ground plane (y = 0): it looks down at <see cref="pitch"/> degrees from
/// <see cref="zoom"/> units away onto <see cref="lookAt"/>, which a one-finger or left-button drag pans (the ground
/// grabbed at the press stays under the pointer) and the wheel zooms. The look-at point stays inside the ground
/// rectangle applied by the last <see cref="Recompute"/>; before the first one nothing limits it.
/// </summary>
[RequireComponent(typeof(Camera))]
public sealed class TouchCamera : Component
{
    const float FallbackDragThreshold = 5f;

    // The hook belongs to one game loop, so a stale one from a finished loop never answers for a new one.
    static readonly PerLoop<Func<int, bool>?> s_isPointerOnUI = new(() => null);

    /// <summary>Lower corner (x, z) of the ground the look-at point may reach; applied by <see cref="Recompute"/>.</summary>
    public Vector2 groundMin;

    /// <summary>Upper corner (x, z) of the ground the look-at point may reach; applied by <see cref="Recompute"/>.</summary>
    public Vector2 groundMax;

    /// <summary>How far past the content (x, z) the rectangle is widened by whoever sets it.</summary>
    public Vector2 overdragMargin = new(2f, 2f);

    /// <summary>Closest distance from the look-at point.</summary>
    public float minZoom = 6f;

    /// <summary>Farthest distance; far enough to show a whole 60 × 60 map.</summary>
    public float maxZoom = 160f;

    /// <summary>Degrees the view looks down from the horizontal.</summary>
    public float pitch = 55f;

    /// <summary>Degrees the view is turned about the vertical; 0 looks north (+z).</summary>
    public float yaw;

    /// <summary>Zoom factor of one wheel notch toward the ground (the other way divides by it).</summary>
    public float wheelZoomFactor = 0.9f;

    [Serialized] float _zoom = 24f;

    Camera _camera = null!;
    Vector3 _lookAt;
    bool _hasLimits;
    Vector2 _limitMin;
    Vector2 _limitMax;

    // The press being followed: a mouse press (-1) or one finger.
    bool _pressed;
    int _pointerId;
    Vector2 _pressPosition;
    bool _pressOnUI;
    bool _dragging;
    bool _grabbed;
    Vector3 _grabPoint;

    /// <summary>
    /// Answers whether a pointer id is over UI; a press that begins there never pans. The UI layer sets it while it
    /// runs; null means nothing is UI.
    /// </summary>
    public static Func<int, bool>? isPointerOnUI
    {
        get => s_isPointerOnUI.valueOrDefault;
        set => s_isPointerOnUI.value = value;
    }

    /// <summary>The ground point looked at; a new value is pulled into the rectangle.</summary>
    public Vector3 lookAt
    {
        get => _lookAt;
        set
        {
            _lookAt = Clamp(value);
            PlaceIfRunning();
        }
    }

    /// <summary>Distance from the look-at point along the view, kept within [<see cref="minZoom"/>, <see cref="maxZoom"/>].</summary>
    public float zoom
    {
        get => _zoom;
        set
        {
            _zoom = Math.Clamp(value, minZoom, Math.Max(minZoom, maxZoom));
            _lookAt = Clamp(_lookAt);
            PlaceIfRunning();
        }
    }

    /// <summary>Whether a rectangle has been applied.</summary>
    public bool hasLimits => _hasLimits;

    /// <summary>
    /// Applies <see cref="groundMin"/>..<see cref="groundMax"/> as the limits. The first rectangle centres the view
    /// on it; later ones only pull the look-at point inside.
    /// </summary>
    public void Recompute()
    {
        if (groundMin.X > groundMax.X || groundMin.Y > groundMax.Y)
            throw new InvalidOperationException($"{name}: ground rectangle {groundMin}..{groundMax} is inverted.");
        bool first = !_hasLimits;
        _limitMin = groundMin;
        _limitMax = groundMax;
        _hasLimits = true;
        var centre = (groundMin + groundMax) / 2f;
        _lookAt = first ? new Vector3(centre.X, 0f, centre.Y) : Clamp(_lookAt);
        PlaceIfRunning();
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
        _lookAt = StartingLookAt();
        _zoom = Math.Clamp(_zoom, minZoom, Math.Max(minZoom, maxZoom));
        // A rectangle written in the scene applies at once; the empty default means none yet.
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

    protected override void OnEnable() => Place();

    protected override void OnDisable() => EndPress();

    protected override void LateUpdate()
    {
        Place();
        if (DeviceInput.touchCount > 0) ReadTouches();
        else ReadMouse();
        Place();
    }

    void ReadMouse()
    {
        if (_pressed && _pointerId >= 0) EndPress();
        var position = DeviceInput.mousePosition;
        if (!_pressed)
        {
            if (DeviceInput.GetMouseButtonDown(MouseButton.Left)) BeginPress(PointerEventData.LeftMouseId, position);
        }
        else if (!DeviceInput.GetMouseButton(MouseButton.Left)) EndPress();
        else Drag(position);

        float notches = DeviceInput.mouseScrollDelta.Y;
        if (notches != 0f && !IsOnUI(PointerEventData.LeftMouseId)) zoom = _zoom * MathF.Pow(wheelZoomFactor, notches);
    }

    void ReadTouches()
    {
        if (_pressed && _pointerId < 0) EndPress();
        int count = DeviceInput.touchCount;
        if (!_pressed)
        {
            for (int i = 0; i < count; i++)
            {
                var touch = DeviceInput.GetTouch(i);
                if (touch.phase != TouchPhase.Began) continue;
                BeginPress(touch.fingerId, touch.position);
                return;
            }
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var touch = DeviceInput.GetTouch(i);
            if (touch.fingerId != _pointerId) continue;
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) break;
            if (count > 1)
            {
                // Two fingers don't pan; when the others lift, the ground under this one is grabbed afresh.
                _grabbed = false;
                return;
            }
            Drag(touch.position);
            return;
        }
        EndPress();
    }

    void BeginPress(int pointerId, Vector2 position)
    {
        _pressed = true;
        _pointerId = pointerId;
        _pressPosition = position;
        _dragging = false;
        _pressOnUI = IsOnUI(pointerId);
        _grabbed = !_pressOnUI && RayToGround(position, out _grabPoint);
    }

    void Drag(Vector2 position)
    {
        if (_pressOnUI) return;
        if (!_dragging)
        {
            float threshold = EventSystem.current?.pixelDragThreshold ?? FallbackDragThreshold;
            if (Vector2.DistanceSquared(position, _pressPosition) < threshold * threshold) return;
            _dragging = true;
        }
        if (!_grabbed)
        {
            // The press began above the horizon (or a second finger interrupted): grab where the pointer is now.
            _grabbed = RayToGround(position, out _grabPoint);
            return;
        }
        if (!RayToGround(position, out var under)) return;
        lookAt = _lookAt + (_grabPoint - under);
    }

    void EndPress()
    {
        _pressed = false;
        _dragging = false;
        _grabbed = false;
        _pressOnUI = false;
    }

    static bool IsOnUI(int pointerId) => isPointerOnUI?.Invoke(pointerId) ?? false;

    Vector3 Clamp(Vector3 point)
    {
        if (!_hasLimits) return point with { Y = 0f };
        return new Vector3(Math.Clamp(point.X, _limitMin.X, _limitMax.X), 0f, Math.Clamp(point.Z, _limitMin.Y, _limitMax.Y));
    }

    // Setters move the camera at once while it runs, so a ray cast right after sees the new view.
    void PlaceIfRunning()
    {
        if (isActiveAndEnabled) Place();
    }

    void Place()
    {
        var rotation = Rotations.Euler(pitch, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        transform.SetPositionAndRotation(_lookAt - forward * _zoom, rotation);
    }
}
