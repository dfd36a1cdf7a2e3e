using System.Numerics;
using SceneTransform = Platform.Scenes.Transform;

namespace Kestrune.UI;

public sealed partial class CurrencyCollectAnimation
{
    /// <summary>
    /// The local position toward an end, x eased once more by a decelerate curve of factor 1 while y and z follow the
    /// run's curve: the piece moves ahead sideways and lags vertically, which bends its path.
    /// </summary>
    public sealed class CurvedPositionInterpolation(SceneTransform transform, Vector3 end) : TransformInterpolator.TransformInterpolation(transform)
    {
        readonly Vector3 _start = transform.localPosition;

        public DecelerateInterpolator curver { get; } = new(1f);

        public override void Interpolate(float factor)
        {
            float x = Math.Clamp(curver.GetInterpolation(factor), 0f, 1f);
            float f = Math.Clamp(factor, 0f, 1f);
            _transform.localPosition = new Vector3(
                _start.X + (end.X - _start.X) * x,
                _start.Y + (end.Y - _start.Y) * f,
                _start.Z + (end.Z - _start.Z) * f);
        }
    }

    /// <summary>A swell late in the flight: the start scale plus the bounce scale × sin(π (1 − f)³), back to the start at the end.</summary>
    public sealed class BounceInterpolation(SceneTransform transform, Vector3 bounceScale) : TransformInterpolator.TransformInterpolation(transform)
    {
        readonly Vector3 _bounceScale = bounceScale;
        readonly Vector3 _startScale = transform.localScale;

        public override void Interpolate(float factor)
        {
            float u = 1f - factor;
            float a = MathF.Sin(MathF.PI * u * u * u);
            _transform.localScale = _startScale + _bounceScale * a;
        }
    }
}
