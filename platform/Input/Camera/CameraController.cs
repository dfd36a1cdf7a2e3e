using System.Numerics;
using Platform.Core;
using Platform.Noise;
using Platform.Physics;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>
/// Moves its object's camera over the ground: one finger or the left button pans with inertia, a pinch or the wheel
/// zooms about the fingers or the pointer with elastic limits, the view tilts up as it zooms in and keeps inside the
/// volumes of its bounds colliders; on request it focuses a point, follows or tracks an object, moves in a straight
/// line and shakes. Each frame, after every other late update, the current look-at point, zoom, yaw and tilt move
/// toward their targets at a smoothing rate and the camera is placed to look at the look-at point.
/// </summary>
/// <remarks>
/// It reads the input, so it lives beside the touch camera rig (the platform's rendering folder may not use the
/// input), in the rendering namespace. One controller per game loop is reachable as <see cref="instance"/>.
/// </remarks>
[ExecutionOrder(LateOrder)]
public sealed partial class CameraController : Component
{
    /// <summary>Late among late updates, so whatever moves a followed object this frame has moved it.</summary>
    public const int LateOrder = 1000;

    public const float SMOOTH_ZOOM = 7f;
    public const float SMOOTH_FOCUS = 7f;
    public const float SMOOTH_SETTLE = 5f;
    public const float SMOOTH_PAN = 30f;
    public const float SMOOTH_FOLLOW = 4f;
    public const float TAU = 6.2831855f;

    // One controller per game loop: a test or a restart starts with none.
    static readonly PerLoop<CameraController?> s_instance = new(() => null);
    static readonly PerLoop<Func<int, bool>?> s_isPointerOnUI = new(() => null);

    [Serialized] Camera? _camera = null;
    /// <summary>A second camera whose orthographic size follows the first (a UI overlay of the world, say).</summary>
    [Serialized] Camera? _childCamera = null;
    [Serialized] float _shakeStrength = 0.2f;
    [Serialized] float _shakeDuration;
    /// <summary>The closest view: distance from the look-at point (perspective) or orthographic size.</summary>
    [Serialized] float _minZoom = 10f;
    /// <summary>The farthest view, in the same units.</summary>
    [Serialized] float _maxZoom = 40f;
    [Serialized] bool _zoomOnStart = false;
    /// <summary>Tilt weight when fully zoomed in: 0 looks straight down, toward 1 the view nears the horizon.</summary>
    [Serialized] float _maxInclination = 0.9f;
    /// <summary>Pixels per frame: a release whose smoothed motion is below it in both directions stops at once.</summary>
    [Serialized] float _panBrakeThreshold = 1f;
    [Serialized] float _panStopThreshold = 0.015f;
    [Serialized] float _smoothFactor = 0.5f;
    /// <summary>The volumes inside which the view must stay; at least one.</summary>
    [Serialized] Collider[] _bounds = [];
    /// <summary>Ground covered by a pan, per screen moved and unit of zoom.</summary>
    public float scrollSpeed = 2.5f;
    /// <summary>Zoom change per unit of pinch or wheel input, as a share of the zoom.</summary>
    public float zoomSpeed = 4f;
    /// <summary>Whether the wheel zooms while the pointer is over UI; when clear, a wheel over UI is the UI's.</summary>
    public bool allowZoomOnUI = true;

    State _state = State.OFF;
    State _previousState = State.OFF;
    bool _started;

    Vector3 _targetLookAt;
    Vector3 _currentLookAt;
    float _targetZoom = 10f;
    float _currentZoom = 10f;
    float _targetRotation;
    float _currentRotation;
    float _targetInclination = 0.3f;
    float _currentInclination = 0.3f;
    float _minInclination;
    float _targetScrollSmooth;
    float _currentScrollSmooth;
    Vector3 _previousLookAt;
    Vector3 _defaultLookAt;
    float _oldTargetZoom;

    Vector3 _currentPan;
    Vector3 _smoothPan;
    float _settleMultiplier = 24f;
    float _verticalScrollFactor = 1f;

    Vector3 _viewDirection;
    Vector3 _xDirection;
    Vector3 _yDirection;
    float _screenMagnitude;
    Collider[] _areaBounds = [];
    Rect _areaBoundsRect;
    ViewportPlane _viewportPlane;
    Vector3 _currentCameraPosition;
    Vector3 _targetMovePos;
    float _movingSpeed = 1f;
    Func<Vector3>? _objectToFollow;
    float _time;
    SeededRandom _shakeRandom = new(1);

    /// <summary>The controller of the running game loop, or null.</summary>
    public static CameraController? instance => s_instance.valueOrDefault is { } controller && controller.IsAlive() ? controller : null;

    /// <summary>
    /// Answers whether a pointer id is over UI; a press that begins there never pans or pinches. The UI layer's
    /// input module sets it while it runs; null means nothing is UI.
    /// </summary>
    public static Func<int, bool>? isPointerOnUI
    {
        get => s_isPointerOnUI.valueOrDefault;
        set => s_isPointerOnUI.value = value;
    }

    /// <summary>Raised with the normalized zoom (0 at the farthest, 1 at the closest) at each zoom step.</summary>
    public event Action<float>? onZoomChanged;

    /// <summary>Raised with the camera position when a pan or zoom moved the look-at point.</summary>
    public event Action<Vector3>? onPositionChanged;

    public Camera camera => _camera ?? throw new InvalidOperationException($"{name}: the camera controller has no camera.");

    public State state => _state;

    /// <summary>Whether it has started: before that the camera's pose is its starting point.</summary>
    public bool hasStarted => _started;

    public float settleMultiplier { set => _settleMultiplier = value; }

    public float screenMagnitude => _screenMagnitude;

    /// <summary>The box holding every bounds collider, seen from above: x, z, width in x, depth in z.</summary>
    public Rect areaBounds => _areaBoundsRect;

    public Vector3 currentLookAt => _currentLookAt;

    public Vector3 targetLookAt => _targetLookAt;

    /// <summary>The smoothing rate (per second) the current one moves toward.</summary>
    public float targetScrollSmooth => _targetScrollSmooth;

    public State previousState => _previousState;

    public float minZoom
    {
        get => _minZoom;
        set => _minZoom = value;
    }

    public float maxZoom
    {
        get => _maxZoom;
        set => _maxZoom = value;
    }

    /// <summary>The normalized target zoom: 0 at <see cref="maxZoom"/>, 1 at <see cref="minZoom"/>.</summary>
    public float zoom => NormalizedZoom(_targetZoom);

    /// <summary>
    /// Read: the normalized current zoom. Written: the current zoom itself, in distance or size, held to the range.
    /// </summary>
    public float currentZoom
    {
        get => NormalizedZoom(_currentZoom);
        set => _currentZoom = Math.Clamp(value, _minZoom, Math.Max(_minZoom, _maxZoom));
    }

    /// <summary>The current zoom in distance or size.</summary>
    public float currentZoomLevel => _currentZoom;

    /// <summary>The zoom being moved to, in distance or size; a new value is held to the range.</summary>
    public float targetZoom
    {
        get => _targetZoom;
        set => _targetZoom = Math.Clamp(value, _minZoom, Math.Max(_minZoom, _maxZoom));
    }

    /// <summary>Whether pointers pan and zoom. Turning it off forgets the presses held, so only a new one counts.</summary>
    public bool acceptsPointerInput
    {
        get => _acceptsPointerInput;
        set
        {
            if (!value) ForgetPointers();
            _acceptsPointerInput = value;
        }
    }

    bool _acceptsPointerInput = true;

    /// <summary>Seeds the shake's random offsets, so a shake repeats.</summary>
    public void SeedShake(long seed) => _shakeRandom = new SeededRandom(seed);

    public static float ZoomCurve(float z) => MathF.Pow(z, 8f);

    float NormalizedZoom(float value)
    {
        float range = _maxZoom - _minZoom;
        return range == 0f ? 1f : Math.Clamp(1f - (value - _minZoom) / range, 0f, 1f);
    }

    public static void Enable(bool enabled) =>
        (instance ?? throw new InvalidOperationException("There is no camera controller to enable.")).SetEnabled(enabled);

    public void SetEnabled(bool enabled) => SetState(enabled ? State.IDLE : State.OFF);

    public void SetState(State state)
    {
        _previousState = _state;
        _state = state;
    }

    public void RevertToZoomBoundaries()
    {
        if (_currentZoom > _maxZoom) _targetZoom = _maxZoom;
        else if (_currentZoom < _minZoom) _targetZoom = _minZoom;
    }

    /// <summary>Takes new bounds colliders and refreshes the area they cover.</summary>
    public void SetBounds(params Collider[] bounds)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        _bounds = bounds;
        RefreshAreaBounds();
    }

    /// <summary>Reads the bounds colliders again (after one moved or was resized).</summary>
    public void RefreshAreaBounds()
    {
        _areaBounds = _bounds;
        if (_areaBounds.Length == 0)
        {
            _areaBoundsRect = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var collider in _areaBounds)
        {
            var box = collider.bounds;
            min = Vector3.Min(min, box.min);
            max = Vector3.Max(max, box.max);
        }
        _areaBoundsRect = new Rect(min.X, min.Z, max.X - min.X, max.Z - min.Z);
    }

    protected override void Awake()
    {
        if (instance is { } other && other != this) Destroy(other);
        s_instance.value = this;
        _camera ??= GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (s_instance.valueOrDefault == this) s_instance.value = null;
    }

    protected override void Start()
    {
        if (_camera is null) throw new InvalidOperationException($"{name}: the camera controller has no camera on its object.");
        if (_bounds.Length == 0) throw new InvalidOperationException($"{name}: the camera controller needs at least one bounds collider.");
        _screenMagnitude = MathF.Sqrt((float)Screen.width * Screen.width + (float)Screen.height * Screen.height);
        RefreshAreaBounds();
        UpdateGroundDirections();
        PlaceInitially();
        _started = true;
        SetState(State.IDLE);
        if (_zoomOnStart) WelcomeZoom();
        if (_camera.orthographic) _verticalScrollFactor = verticalProjectionExtent / horizontalProjectionExtent;
    }

    /// <summary>The welcome zoom: from where the camera stands, a slow settle to a fifth of the range in from the farthest.</summary>
    public void WelcomeZoom()
    {
        UpdateCameraPosition();
        _targetZoom = _maxZoom - 0.2f * (_maxZoom - _minZoom);
        SetTargetSmooth(0.35f);
        SetState(State.SETTLING);
    }

    protected override void LateUpdate()
    {
        if (_state == State.OFF) return;
        UpdateGroundDirections();
        var input = ReadInput();
        _time = Time.smoothDeltaTime;

        if (_state is State.FOLLOW or State.TRACK)
        {
            FollowStep();
            _wasZooming = _isZooming;
            if (_isZooming) ZoomStep();
            else if (_currentZoom == _targetZoom) RevertToZoomBoundaries();
            UpdateCameraPosition();
        }
        else
        {
            Transition(input);
            Step(input);
        }
        if (_shakeDuration > 0f) ShakeStep();
    }

    void Transition(InputState input)
    {
        if (input == InputState.STARTED)
        {
            _targetLookAt = _currentLookAt;
            _smoothPan.X /= 10f;
            _smoothPan.Z /= 10f;
            _lastInputPosition = _currentInputPosition;
            SetState(State.PAN_OR_ZOOM);
        }
        else if (_isZooming)
        {
            SetState(State.PAN_OR_ZOOM);
        }
        else if (_state == State.PAN_OR_ZOOM && input == InputState.ENDED)
        {
            SetState(State.SETTLING);
            // The release throws the view on by the smoothed motion, or brakes it.
            PanStep(_settleMultiplier);
            _targetScrollSmooth = _currentScrollSmooth = SMOOTH_SETTLE;
            if (_wasZooming) RevertToZoomBoundaries();
        }
        else if (_state == State.PAN_OR_ZOOM && input == InputState.NONE && _wasZooming)
        {
            // A wheel has no release: its zoom settles once it stops turning with no button held, nothing thrown,
            // and a stretch past a limit always returns to it.
            SetState(State.SETTLING);
            _targetScrollSmooth = _currentScrollSmooth = SMOOTH_SETTLE;
            _targetZoom = Math.Clamp(_targetZoom, _minZoom, Math.Max(_minZoom, _maxZoom));
        }
    }

    void Step(InputState input)
    {
        switch (_state)
        {
            case State.PAN_OR_ZOOM:
                if (_isZooming)
                {
                    SetTargetSmooth(SMOOTH_ZOOM);
                    _smoothPan.X = _smoothPan.Z = 0f;
                    ZoomStep();
                }
                else if (input == InputState.MOVE)
                {
                    SetTargetSmooth(SMOOTH_PAN);
                    PanStep(0f);
                    if (_wasZooming) RevertToZoomBoundaries();
                }
                _wasZooming = _isZooming;
                UpdateCameraPosition();
                if (!IsAtTargetPosition()) onPositionChanged?.Invoke(_currentCameraPosition);
                break;
            case State.SETTLING or State.FOCUS:
                if (UpdateCameraPosition()) SetState(State.IDLE);
                break;
            case State.LINEAR_MOVEMENT:
                MoveStep();
                break;
        }
    }

    /// <summary>The controller's states; every change keeps the one before as the previous state.</summary>
    public enum State
    {
        IDLE = 0,
        PAN_OR_ZOOM = 1,
        SETTLING = 2,
        FOCUS = 3,
        FOLLOW = 4,
        TRACK = 5,
        LINEAR_MOVEMENT = 6,
        OFF = 7,
    }

    /// <summary>One frame's reading of the pointers.</summary>
    public enum InputState
    {
        NONE = 0,
        STARTED = 1,
        MOVE = 2,
        ENDED = 3,
    }
}
