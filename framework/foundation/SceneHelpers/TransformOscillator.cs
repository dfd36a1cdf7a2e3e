using System.Numerics;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Swings a transform along <see cref="_axis"/> by a sine of game time. Absolute mode (<see cref="_direction"/>) sets
/// the position around where it started; otherwise only the change of the swing is added, so other motion is kept.
/// </summary>
public sealed class TransformOscillator : Component
{
    /// <summary>The moved transform.</summary>
    [Serialized] Transform? _transform = null;

    /// <summary>Absolute mode: the position is the starting one plus the swing.</summary>
    [Serialized] bool _direction = false;

    /// <summary>The amplitude per axis.</summary>
    [Serialized] Vector3 _axis = Vector3.Zero;

    /// <summary>Angular speed in radians per second.</summary>
    [Serialized] float _speed = 0f;

    Vector3 _originalPosition;
    Vector3 _offset;
    Vector3 _previousOffset;

    protected override void OnEnable()
    {
        if (_transform is null) return;
        _originalPosition = _transform.localPosition;
        // The position starts unswung again, so the relative mode must not subtract a swing from before.
        _previousOffset = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        if (_transform is not null) _transform.localPosition = _originalPosition;
    }

    protected override void LateUpdate()
    {
        if (_transform is null) return;
        _offset = _axis * MathF.Sin(Time.time * _speed);
        _transform.localPosition = _direction
            ? _originalPosition + _offset
            : _transform.localPosition + (_offset - _previousOffset);
        _previousOffset = _offset;
    }
}
