using System.Numerics;
using Platform.Scenes;
using SceneTransform = Platform.Scenes.Transform;

namespace Kestrune.UI;

/// <summary>Animates one transform's world position along an easing curve.</summary>
public class TransformInterpolator : ValueInterpolator
{
    // A target closer than 1e-5 counts as reached: no position part is made, so the run only lasts its time.
    const float SameSquaredDistance = 9.9999994e-11f;

    readonly SceneTransform _transform;

    public TransformInterpolator(SceneTransform transform, Interpolator interpolator, float duration)
        : base(interpolator, duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
    }

    public SceneTransform transform => _transform;

    /// <summary>
    /// Moves the world position from where it is now to <paramref name="position"/>, on a routine of
    /// <paramref name="owner"/>, starting <paramref name="timeOffset"/> seconds in. Local rotation and scale stay.
    /// </summary>
    public TransformInterpolator Transform(Component owner, Vector3 position, float timeOffset)
    {
        // Stopped before the start is read, so a run cut short is picked up from where it stands.
        Stop();
        var start = _transform.position;
        if (Vector3.DistanceSquared(start, position) < SameSquaredDistance) Transform(owner, [], timeOffset);
        else Transform(owner, [new PositionInterpolation(_transform, start, position)], timeOffset);
        return this;
    }

    sealed class PositionInterpolation(SceneTransform transform, Vector3 start, Vector3 target) : Interpolation
    {
        public void Interpolate(float factor)
        {
            float f = Math.Clamp(factor, 0f, 1f);
            transform.position = f >= 1f ? target : start + (target - start) * f;
        }
    }
}
