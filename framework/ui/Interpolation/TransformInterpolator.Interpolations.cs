using System.Numerics;
using Platform.Scenes;
using SceneTransform = Platform.Scenes.Transform;

namespace Kestrune.UI;

public partial class TransformInterpolator
{
    /// <summary>
    /// One pose value of a transform, from where it stood when the interpolation was made to a target. The factor
    /// is clamped to 0..1, and a full factor lands exactly on the target.
    /// </summary>
    public abstract class TransformInterpolation : Interpolation
    {
        protected readonly SceneTransform _transform;

        protected TransformInterpolation(SceneTransform transform)
        {
            ArgumentNullException.ThrowIfNull(transform);
            _transform = transform;
        }

        public abstract void Interpolate(float factor);

        protected static Vector3 Between(Vector3 start, Vector3 target, float factor)
        {
            float f = Math.Clamp(factor, 0f, 1f);
            return f >= 1f ? target : start + (target - start) * f;
        }
    }

    public sealed class PositionInterpolation(SceneTransform transform, Vector3 target) : TransformInterpolation(transform)
    {
        readonly Vector3 _start = transform.position;

        public override void Interpolate(float factor) => _transform.position = Between(_start, target, factor);
    }

    public sealed class LocalPositionInterpolation(SceneTransform transform, Vector3 target) : TransformInterpolation(transform)
    {
        readonly Vector3 _start = transform.localPosition;

        public override void Interpolate(float factor) => _transform.localPosition = Between(_start, target, factor);
    }

    public sealed class ScaleInterpolation(SceneTransform transform, Vector3 target) : TransformInterpolation(transform)
    {
        readonly Vector3 _start = transform.localScale;

        public override void Interpolate(float factor) => _transform.localScale = Between(_start, target, factor);
    }

    /// <summary>The local rotation, as the normalized linear blend of the two rotations (the shorter way round).</summary>
    public sealed class RotationInterpolation(SceneTransform transform, Quaternion target) : TransformInterpolation(transform)
    {
        readonly Quaternion _start = transform.localRotation;

        public override void Interpolate(float factor) =>
            _transform.localRotation = Quaternion.Lerp(_start, target, Math.Clamp(factor, 0f, 1f));
    }

    /// <summary>The anchored position of a rect transform, in its parent's units.</summary>
    public sealed class AnchoredPositionInterpolation(RectTransform transform, Vector2 target) : TransformInterpolation(transform)
    {
        readonly RectTransform _rect = transform;
        readonly Vector2 _start = transform.anchoredPosition;

        public override void Interpolate(float factor)
        {
            float f = Math.Clamp(factor, 0f, 1f);
            _rect.anchoredPosition = f >= 1f ? target : _start + (target - _start) * f;
        }
    }
}
