using System.Numerics;
using Platform.Core;
using Platform.Scenes;

namespace Platform.Rendering;

public sealed partial class CameraController
{
    /// <summary>Where a tracked object may sit on the screen (viewport units) without the camera moving.</summary>
    static readonly Rect _trackingRect = new(0.1f, 0.2f, 0.8f, 0.6f);

    /// <summary>
    /// Sets the smoothing rate to reach; from rest (idle or settling before) the rate applies at once, otherwise the
    /// current rate approaches it over the following frames.
    /// </summary>
    public void SetTargetSmooth(float smooth)
    {
        _targetScrollSmooth = smooth;
        if (_previousState is State.IDLE or State.SETTLING) _currentScrollSmooth = smooth;
    }

    public void SetLookAt(Component target) => SetLookAt(target.transform.position, smooth: true);

    public void SetLookAt(Component target, bool smooth) => SetLookAt(target.transform.position, smooth);

    /// <summary>Looks at the position: smoothly, or at once (a jump).</summary>
    public void SetLookAt(Vector3 position, bool smooth)
    {
        _targetLookAt = position;
        if (smooth)
        {
            SetTargetSmooth(SMOOTH_FOCUS);
            SetState(State.FOCUS);
            return;
        }
        _currentLookAt = position;
        if (_state != State.FOCUS) SetState(State.FOCUS);
    }

    public void SkipToTargetLocation()
    {
        _currentLookAt = _targetLookAt;
        if (_state != State.FOCUS) SetState(State.FOCUS);
    }

    public void SetCurrentAsDefault() => _defaultLookAt = _currentLookAt;

    public void RestoreDefault()
    {
        _targetLookAt = _defaultLookAt;
        SetTargetSmooth(SMOOTH_FOCUS);
        SetState(State.FOCUS);
    }

    /// <summary>Zooms to a normalized level (0 the farthest view, 1 the closest) at the zoom rate divided by <paramref name="smooth"/>.</summary>
    public void ZoomTo(float to, float smooth)
    {
        RequirePositive(smooth, nameof(smooth));
        _targetZoom = _maxZoom - Math.Clamp(to, 0f, 1f) * (_maxZoom - _minZoom);
        SetTargetSmooth(SMOOTH_ZOOM / smooth);
        if (_state != State.PAN_OR_ZOOM) SetState(State.SETTLING);
    }

    public void RestorePosition(Vector3 target, float zoom)
    {
        _targetLookAt = target;
        ZoomTo(zoom, 1f);
    }

    /// <summary>Follows the object's position, read every frame, centred.</summary>
    public void Lock(SceneObject target)
    {
        if (!target.IsAlive()) return;
        _objectToFollow = PositionOf(target);
        SetTargetSmooth(SMOOTH_FOLLOW);
        SetState(State.FOLLOW);
    }

    /// <summary>
    /// Follows the position the function gives, read every frame: centred, or (without <paramref name="centerLock"/>)
    /// only once it leaves the middle of the screen; at the follow rate divided by <paramref name="smooth"/>.
    /// </summary>
    public void Lock(Func<Vector3> position, bool centerLock, float smooth)
    {
        ArgumentNullException.ThrowIfNull(position);
        RequirePositive(smooth, nameof(smooth));
        _objectToFollow = position;
        SetTargetSmooth(SMOOTH_FOLLOW / smooth);
        SetState(centerLock ? State.FOLLOW : State.TRACK);
    }

    public void Lock(SceneObject target, bool centerLock, float smooth)
    {
        if (target.IsAlive()) Lock(PositionOf(target), centerLock, smooth);
    }

    public void Lock(Component target, bool centerLock, float smooth)
    {
        if (target.IsAlive()) Lock(target.sceneObject, centerLock, smooth);
    }

    /// <summary>Follows the component framed at a zoom for its size, shown at the given screen point (orthographic).</summary>
    public void LockZoom(Component target, Vector2 screenCentre, float objectSize)
    {
        ArgumentNullException.ThrowIfNull(target);
        _targetZoom = CalculateTargetZoom(objectSize);
        var follow = PositionOf(target.sceneObject);
        if (camera.orthographic)
        {
            int halfWidth = Screen.width / 2;
            int halfHeight = Screen.height / 2;
            float offsetX = _targetZoom * camera.aspect * 2f / Math.Max(1, Screen.width) * (screenCentre.X - halfWidth);
            float offsetY = 2f * GetVerticalProjectionExtent(_targetZoom) / Math.Max(1, Screen.height) * (screenCentre.Y - halfHeight);
            var x = _xDirection;
            var y = _yDirection;
            var inner = follow;
            follow = () =>
            {
                var p = inner();
                return new Vector3(p.X - x.X * offsetX - y.X * offsetY, p.Y, p.Z - x.Z * offsetX - y.Z * offsetY);
            };
        }
        _objectToFollow = follow;
        SetTargetSmooth(SMOOTH_FOLLOW);
        SetState(State.FOLLOW);
    }

    public void ReleaseLock()
    {
        _objectToFollow = null;
        SetState(State.IDLE);
    }

    public float CalculateTargetZoom(float objectSize) => camera.orthographic ? MathF.Max(objectSize, _minZoom) : _targetZoom;

    // A destroyed object's position is an error of the followed object, which ends the lock.
    static Func<Vector3> PositionOf(SceneObject target) =>
        () => target.IsAlive() ? target.transform.position : throw new InvalidOperationException($"The followed object {target.name} was destroyed.");

    static void RequirePositive(float smooth, string parameter)
    {
        if (!(smooth > 0f)) throw new ArgumentOutOfRangeException(parameter, smooth, "A smoothing divisor must be above 0.");
    }

    void FollowStep()
    {
        Vector3 p;
        try
        {
            p = _objectToFollow!();
        }
        catch (Exception e)
        {
            Log.Error($"Releasing camera lock because target object caused an error: {e.Message}", this);
            ReleaseLock();
            return;
        }
        if (_state == State.FOLLOW)
        {
            _targetLookAt = p;
            return;
        }
        var viewport = camera.WorldToViewportPoint(p);
        if (_trackingRect.Contains(new Vector2(viewport.X, viewport.Y))) return;
        var toward = p - _targetLookAt;
        if (toward.Length() < Epsilon) return;
        _targetLookAt += Vector3.Normalize(toward) / 10f;
    }

    /// <summary>Moves the camera itself in a straight line at a rate per second; the look-at values stay as they are.</summary>
    public void MoveTo(Vector3 target, float speed)
    {
        _targetMovePos = target;
        _movingSpeed = speed;
        _state = State.LINEAR_MOVEMENT;
    }

    void MoveStep()
    {
        float k = Math.Clamp(Time.deltaTime * _movingSpeed, 0f, 1f);
        _currentCameraPosition.X += (_targetMovePos.X - _currentCameraPosition.X) * k;
        _currentCameraPosition.Z += (_targetMovePos.Z - _currentCameraPosition.Z) * k;
        transform.position = _currentCameraPosition;
    }

    /// <summary>Shakes the camera for that many seconds, fading as the time runs out.</summary>
    public void Shake(float duration) => _shakeDuration = duration;

    public float shakeDuration => _shakeDuration;

    void ShakeStep()
    {
        _shakeDuration -= Time.deltaTime;
        if (_shakeDuration > 0f)
        {
            transform.position = _currentCameraPosition + _shakeRandom.NextInsideUnitSphere() * _shakeStrength * _shakeDuration;
            return;
        }
        _shakeDuration = 0f;
        transform.position = _currentCameraPosition;
    }
}
