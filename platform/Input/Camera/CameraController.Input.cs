/*
 * Reads touches or the mouse into one input state plus pan and zoom values, then turns those into
 * changes of the camera's target look-at point and target zoom. ReadInput picks the device and
 * leaves its result in shared fields: the current and last pointer positions, the zoom input and
 * the zoom pivot. PanStep and ZoomStep consume those fields, so they need a reading taken
 * beforehand. Both steps change only target values; UpdateCameraPosition later eases the camera
 * toward them and applies the bounds.
 */
using System.Numerics;
using Platform.Input;
using DeviceInput = Platform.Input.Input;

namespace Platform.Rendering;

public sealed partial class CameraController
{
    /// <summary>The wheel axis per notch: one notch in from 40 is a step to 24, not straight to the elastic limit.</summary>
    public const float WheelAxisPerNotch = 0.1f;

    const int FingerSlots = 11;
    const int MouseFlag = FingerSlots - 1;

    Vector3 _currentInputPosition;
    Vector3 _lastInputPosition;
    int _panningPointerId = -1;
    bool _isZooming;
    float _currentZoomInput;
    /// <summary>
    /// Only the first entries, as many as UpdateTrackedTouches returned, belong to the current
    /// frame; later ones may hold old touches.
    /// </summary>
    readonly Touch[] _trackingTouches = new Touch[2];
    readonly int[] _trackingTouchesIds = [-1, -1];
    // Whether each finger (and, in the last slot, the mouse) went down off the UI.
    readonly bool[] _validFlags = new bool[FingerSlots];
    /// <summary>
    /// In screen pixels with Z at 0, not a world point; ZoomStep projects it onto the ground.
    /// </summary>
    Vector3 _zoomPivot;
    Vector3 _inputToGround;
    bool _wasZooming;

    /// <summary>Whether a tracked slot holds that finger.</summary>
    public bool IsTrackingPointer(int pointerId) => _trackingTouchesIds[0] == pointerId || _trackingTouchesIds[1] == pointerId;

    /// <summary>
    /// With no handler set, no pointer counts as being on UI.
    /// </summary>
    static bool IsOnUI(int pointerId) => isPointerOnUI?.Invoke(pointerId) ?? false;

    /// <summary>
    /// Clearing the flags makes a finger or button that is already down count for nothing until it
    /// is pressed again, since only a new press sets its flag.
    /// </summary>
    void ForgetPointers()
    {
        Array.Clear(_validFlags);
        _trackingTouchesIds[0] = _trackingTouchesIds[1] = -1;
        _panningPointerId = -1;
        _isZooming = false;
        _currentZoomInput = 0f;
    }

    InputState ReadInput()
    {
        if (!_acceptsPointerInput)
        {
            _isZooming = false;
            _currentZoomInput = 0f;
            return InputState.NONE;
        }
        // Any touch takes precedence, so the mouse is read only while no finger is reported.
        return DeviceInput.touchCount > 0 ? ReadTouches() : ReadMouse();
    }

    InputState ReadTouches()
    {
        int tracked = UpdateTrackedTouches();
        // Nothing tracked leaves the zoom input as it was.
        if (tracked == 0) return InputState.NONE;
        var first = _trackingTouches[0];
        var position = new Vector3(first.position, 0f);
        if (first.fingerId != _panningPointerId)
        {
            // Another finger pans now: it starts from where it is, so the view doesn't jump.
            _panningPointerId = first.fingerId;
            _lastInputPosition = position;
        }
        _currentInputPosition = position;

        InputState result;
        // STARTED needs a single tracked finger. A second finger landing gives MOVE, because Began
        // counts as down, and ENDED comes only when no tracked finger is down any more.
        if (tracked == 1 && first.phase == TouchPhase.Began) result = InputState.STARTED;
        else if (IsDown(first) || (tracked == 2 && IsDown(_trackingTouches[1]))) result = InputState.MOVE;
        else result = InputState.ENDED;

        _isZooming = tracked == 2;
        if (!_isZooming)
        {
            _currentZoomInput = 0f;
            return result;
        }
        var second = _trackingTouches[1];
        _currentZoomInput = PinchInput(first, second);
        // The pivot is set when a finger lands and then held, so the pinch keeps zooming about the
        // same screen point even if the fingers drift.
        if (first.phase == TouchPhase.Began || second.phase == TouchPhase.Began)
            _zoomPivot = new Vector3((first.position + second.position) / 2f, 0f);
        // Making last equal to current leaves PanStep no movement during a pinch, and no jump when
        // panning resumes.
        _lastInputPosition = position;
        return result;
    }

    static bool IsDown(Touch touch) => touch.phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>
    /// Fills the slots from 0 without gaps and returns how many are in use. Fingers keep their slot
    /// while they stay down, except that the second moves up when the first lifts.
    /// </summary>
    int UpdateTrackedTouches()
    {
        int count = DeviceInput.touchCount;
        for (int slot = 0; slot < _trackingTouchesIds.Length; slot++)
            if (_trackingTouchesIds[slot] >= 0 && !IsCurrentTouch(_trackingTouchesIds[slot], count)) _trackingTouchesIds[slot] = -1;

        int filled = 0;
        for (int i = 0; i < count; i++)
        {
            var touch = DeviceInput.GetTouch(i);
            int id = touch.fingerId;
            // The id indexes the flag array, so ids outside it are ignored.
            if (id < 0 || id >= FingerSlots) continue;
            // UI is tested only at the press, so a finger that started on the world keeps control
            // when it slides over UI.
            if (touch.phase == TouchPhase.Began) _validFlags[id] = !IsOnUI(id);
            if (!_validFlags[id])
            {
                // A finger that went down on UI is never tracked while it stays down.
                for (int slot = 0; slot < _trackingTouchesIds.Length; slot++)
                    if (_trackingTouchesIds[slot] == id) _trackingTouchesIds[slot] = -1;
                continue;
            }
            if (filled == _trackingTouchesIds.Length) continue;
            // The slot still belongs to another finger that comes later in the list. With slot 0
            // held by 3 and touches in the order 5, 3, finger 5 is passed over and 3 keeps slot 0.
            if (_trackingTouchesIds[filled] >= 0 && _trackingTouchesIds[filled] != id) continue;
            _trackingTouchesIds[filled] = id;
            _trackingTouches[filled] = touch;
            filled++;
        }
        // With slots 0 and 1 holding fingers 0 and 1, lifting 0 moves finger 1 into slot 0;
        // without this it would stay in slot 1 too.
        for (int slot = filled; slot < _trackingTouchesIds.Length; slot++) _trackingTouchesIds[slot] = -1;
        return filled;
    }

    static bool IsCurrentTouch(int fingerId, int count)
    {
        for (int i = 0; i < count; i++)
            if (DeviceInput.GetTouch(i).fingerId == fingerId) return true;
        return false;
    }

    // How much the fingers spread this frame, in screens (positive apart, negative together), times five.
    static float PinchInput(Touch a, Touch b)
    {
        var screen = new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
        float now = Vector2.Distance(a.position / screen, b.position / screen);
        // The earlier spread is rebuilt from each finger's delta. Going from 0.2 to 0.3 screens
        // apart gives 0.1 * 5 = 0.5.
        float before = Vector2.Distance((a.position - a.deltaPosition) / screen, (b.position - b.deltaPosition) / screen);
        return (now - before) * 5f;
    }

    InputState ReadMouse()
    {
        var mouse = new Vector3(DeviceInput.mousePosition, 0f);
        bool down = DeviceInput.GetMouseButtonDown(MouseButton.Left);
        if (down) _validFlags[MouseFlag] = !IsOnUI(PointerEventData.LeftMouseId);
        var result = InputState.NONE;
        // A press that began on UI yields NONE through its release and leaves the pan position
        // untouched.
        if (_validFlags[MouseFlag])
        {
            _currentInputPosition = mouse;
            if (down) result = InputState.STARTED;
            else if (DeviceInput.GetMouseButton(MouseButton.Left)) result = InputState.MOVE;
            else if (DeviceInput.GetMouseButtonUp(MouseButton.Left)) result = InputState.ENDED;
        }
        // The wheel zooms about the pointer; over UI it is the UI's unless zooming there is allowed.
        _currentZoomInput = allowZoomOnUI || !IsOnUI(PointerEventData.LeftMouseId) ? DeviceInput.mouseScrollDelta.Y * WheelAxisPerNotch : 0f;
        _isZooming = _currentZoomInput != 0f;
        if (_isZooming) _zoomPivot = mouse;
        return result;
    }

    void PanStep(float multiplier)
    {
        float width = Math.Max(1, Screen.width);
        float height = Math.Max(1, Screen.height);
        // Movement as a fraction of the screen, with vertical screen motion stored in Z to match
        // the ground plane.
        _currentPan = new Vector3((_currentInputPosition.X - _lastInputPosition.X) / width, 0f, (_currentInputPosition.Y - _lastInputPosition.Y) / height);
        float moved = _currentPan.Length() * _screenMagnitude;
        if (moved < _panStopThreshold)
        {
            _smoothPan.X = _smoothPan.Z = 0f;
        }
        else
        {
            // The blend weight grows with speed up to a quarter: movement of half _smoothFactor
            // gives 0.125.
            float f = Math.Clamp(MathF.Min(1f, moved / _smoothFactor) * 0.25f, 0f, 1f);
            _smoothPan.X += (_currentPan.X - _smoothPan.X) * f;
            _smoothPan.Z += (_currentPan.Z - _smoothPan.Z) * f;
        }
        if (multiplier > 0f)
        {
            // Once the smoothed pan is below the threshold on both axes, the target snaps to where
            // the camera looks now, which drops any distance still to be eased.
            if (MathF.Abs(_smoothPan.X * width) < _panBrakeThreshold && MathF.Abs(_smoothPan.Z * height) < _panBrakeThreshold)
            {
                _targetLookAt = _currentLookAt;
                _currentPan.X = _currentPan.Z = 0f;
                _smoothPan.X = _smoothPan.Z = 0f;
            }
            else
            {
                _currentPan.X += _smoothPan.X * multiplier;
                _currentPan.Z += _smoothPan.Z * multiplier;
            }
        }
        // Each movement is counted once; a later call without new input sees zero.
        _lastInputPosition = _currentInputPosition;
        // The ground under the finger moves with it; farther out the same motion covers more ground.
        float reach = _targetZoom * scrollSpeed;
        _targetLookAt.X -= reach * (_currentPan.X * _xDirection.X + _verticalScrollFactor * _currentPan.Z * _yDirection.X);
        _targetLookAt.Z -= reach * (_currentPan.X * _xDirection.Z + _verticalScrollFactor * _currentPan.Z * _yDirection.Z);
    }

    void ZoomStep()
    {
        if (_currentZoomInput == 0f) return;
        float old = _targetZoom;
        _oldTargetZoom = old;
        float step = _currentZoomInput * zoomSpeed * old;
        // Positive input zooms in. With a maximum of 50, a zoom of 48 and a step of -10, 58 is
        // past the limit, so the result is min(55, 48 + 3) = 51.
        float next = old - step;
        // Past a limit the step shrinks to 0.3 and stops a tenth beyond it; the release pulls it back.
        if (next > _maxZoom) next = MathF.Min(_maxZoom * 1.1f, old - 0.3f * step);
        else if (next < _minZoom) next = MathF.Max(_minZoom * 0.9f, old - 0.3f * step);
        _targetZoom = next;

        // The look-at point moves toward this ground point by the share of zoom removed: going
        // from 40 to 24 covers 16 / 40 = 0.4 of the way. Zooming out moves it away.
        _inputToGround = GroundUnder(new Vector2(_zoomPivot.X, _zoomPivot.Y));
        // The point under the fingers stays under them.
        if (old != 0f) _targetLookAt += (_inputToGround - _targetLookAt) * ((old - next) / old);
        onZoomChanged?.Invoke(NormalizedZoom(next));
    }

    /// <summary>
    /// The orthographic case uses the plane LimitLookAt builds. The perspective case meets the
    /// ground at height 0: from height 10 with a direction Y of -0.5, the ray travels 20 units.
    /// </summary>
    Vector3 GroundUnder(Vector2 screenPoint)
    {
        if (camera.orthographic) return _viewportPlane.ScreenToPlanePoint(camera, screenPoint);
        var ray = camera.ScreenPointToRay(screenPoint);
        var origin = ray.origin;
        var direction = ray.direction;
        return origin + direction * (origin.Y / -direction.Y);
    }
}
