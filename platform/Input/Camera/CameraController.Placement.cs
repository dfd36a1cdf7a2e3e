using System.Numerics;
using Platform.Input;
using DeviceInput = Platform.Input.Input;

namespace Platform.Rendering;

public sealed partial class CameraController
{
    const float Epsilon = 1e-5f;

    /// <summary>The camera's ground directions: its right and up axes flattened onto the ground.</summary>
    void UpdateGroundDirections()
    {
        _yDirection = Flatten(transform.up);
        _xDirection = Flatten(transform.right);
    }

    static Vector3 Flatten(Vector3 axis)
    {
        axis.Y = 0f;
        return axis.Length() < Epsilon ? Vector3.Zero : Vector3.Normalize(axis);
    }

    // The starting point is where the camera stands and looks when the controller starts.
    void PlaceInitially()
    {
        _currentLookAt = Vector3.Zero;
        var lookAt = transform.position + transform.forward * distanceToGround;
        _defaultLookAt = _currentLookAt = _previousLookAt = _targetLookAt = lookAt;
        _currentZoom = _targetZoom = camera.orthographic ? camera.orthographicSize : Vector3.Distance(transform.position, lookAt);
        var euler = transform.eulerAngles;
        _currentRotation = _targetRotation = euler.Y / 360f;
        _currentCameraPosition = transform.position;
        _minInclination = 1f - euler.X / 90f - 0.023f;
        _currentInclination = _targetInclination = InclinationAt(_targetZoom);
        _currentScrollSmooth = _targetScrollSmooth = 0.016666668f;
        UpdateCameraPosition();
    }

    float InclinationAt(float zoomLevel) => _minInclination + (_maxInclination - _minInclination) * ZoomCurve(NormalizedZoom(zoomLevel));

    /// <summary>
    /// Moves the current values toward their targets and places the camera; true once it has settled. The look-at
    /// target is held inside the bounds first.
    /// </summary>
    public bool UpdateCameraPosition()
    {
        _targetLookAt = LimitLookAt(_targetLookAt);
        _targetInclination = InclinationAt(_targetZoom);
        _previousLookAt = _currentLookAt;
        _currentScrollSmooth += (_targetScrollSmooth - _currentScrollSmooth) * Math.Clamp(_time * 5f, 0f, 1f);
        float k = Math.Clamp(_time * _currentScrollSmooth, 0f, 1f);
        _currentLookAt = Vector3.Lerp(_currentLookAt, _targetLookAt, k);
        _currentZoom += (_targetZoom - _currentZoom) * k;
        _currentRotation += (_targetRotation - _currentRotation) * k;
        _currentInclination += (_targetInclination - _currentInclination) * k;

        float a = _currentRotation * TAU;
        float i = _currentInclination;
        var direction = new Vector3(MathF.Sin(a) * i, -(1f - i), MathF.Cos(a) * i);
        _viewDirection = direction.Length() < Epsilon ? Vector3.Zero : Vector3.Normalize(direction);

        Vector3 position;
        if (camera.orthographic)
        {
            position = _currentLookAt - distanceToGround * _viewDirection;
            camera.orthographicSize = _currentZoom;
            if (_childCamera is not null) _childCamera.orthographicSize = _currentZoom;
        }
        else
        {
            position = _currentLookAt - _currentZoom * _viewDirection;
        }
        transform.position = position;
        transform.LookAt(_currentLookAt);
        _currentCameraPosition = position;
        return IsSettled();
    }

    /// <summary>
    /// The look-at point the bounds allow for a wished one: for an orthographic camera the centre of its view pushed
    /// inside them, for a perspective one the nearest point of a bounds collider.
    /// </summary>
    public Vector3 LimitLookAt(Vector3 lookAt)
    {
        if (_areaBounds.Length == 0) return lookAt;
        if (!camera.orthographic) return ClosestPoint(lookAt);
        if (_xDirection == Vector3.Zero && _yDirection == Vector3.Zero) UpdateGroundDirections();
        _viewportPlane = ViewportPlane.Around(lookAt, horizontalProjectionExtent, verticalProjectionExtent, _xDirection, _yDirection);
        _viewportPlane.PushInside(this);
        return _viewportPlane.center;
    }

    /// <summary>The nearest point of the bounds colliders (the earlier on a tie); inside one, the point itself.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var best = point;
        float bestDistance = float.PositiveInfinity;
        foreach (var collider in _areaBounds)
        {
            var candidate = collider.ClosestPoint(point);
            float distance = Vector3.DistanceSquared(candidate, point);
            if (distance == 0f) return candidate;
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Whether the look-at point moved less than a thousandth in the last placement.</summary>
    public bool IsAtTargetPosition() => Vector3.Distance(_currentLookAt, _previousLookAt) < 0.001f;

    public bool IsSettled() =>
        !DeviceInput.GetMouseButton(MouseButton.Left) && IsAtTargetPosition() && MathF.Abs(_currentZoom - _targetZoom) < 0.01f;

    /// <summary>The camera position once settled; while zooming, moved along its view by the zoom still to come.</summary>
    public Vector3 GetLockPosition() =>
        IsSettled() ? transform.position : transform.position + transform.forward * (_currentZoom - _targetZoom);

    public bool IsInViewport(Vector3 worldPoint)
    {
        var viewport = camera.WorldToViewportPoint(worldPoint);
        return camera.rect.Contains(new Vector2(viewport.X, viewport.Y));
    }

    public static Rect GetScreenSizeRect() => new(0f, 0f, Screen.width, Screen.height);

    /// <summary>A direction turned by the controller's yaw and roll only, as if it looked level.</summary>
    public Vector3 TransformDirection(Vector3 direction)
    {
        var local = transform.localEulerAngles;
        transform.localEulerAngles = local with { X = 0f };
        var turned = transform.TransformDirection(direction);
        transform.localEulerAngles = local;
        return turned;
    }

    public Vector3 TransformPosition(Vector3 position, float horizontal, float vertical) =>
        new(position.X - _xDirection.X * horizontal - _yDirection.X * vertical, position.Y,
            position.Z - _xDirection.Z * horizontal - _yDirection.Z * vertical);

    public static Vector2 Normalize(Vector2 screenPosition) =>
        new(screenPosition.X / Math.Max(1, Screen.width), screenPosition.Y / Math.Max(1, Screen.height));

    public float GetHorizontalProjectionExtent(float size) => size * camera.aspect;

    public float horizontalProjectionExtent => GetHorizontalProjectionExtent(camera.orthographicSize);

    /// <summary>Half the ground depth an orthographic view of that size covers: the size over the sine of its pitch.</summary>
    public float GetVerticalProjectionExtent(float size) => size / MathF.Cos((90f - transform.eulerAngles.X) * MathF.PI / 180f);

    public float verticalProjectionExtent => GetVerticalProjectionExtent(camera.orthographicSize);

    /// <summary>How far along its view the camera stands from the height of the look-at point.</summary>
    public float distanceToGround
    {
        get
        {
            var forward = transform.forward;
            float angle = forward.Length() < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(forward), -Vector3.UnitY), -1f, 1f));
            return (transform.position.Y - _currentLookAt.Y) / MathF.Cos(angle);
        }
    }
}
