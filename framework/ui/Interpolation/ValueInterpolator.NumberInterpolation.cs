namespace Kestrune.UI;

public partial class ValueInterpolator
{
    /// <summary>A number from a start to an end, handed to a callback at each step; the factor is clamped to 0..1.</summary>
    public sealed class NumberInterpolation : Interpolation
    {
        readonly float _start;
        readonly float _end;
        readonly Action<float> _callback;

        public NumberInterpolation(float start, float end, Action<float> callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            _start = start;
            _end = end;
            _callback = callback;
        }

        public void Interpolate(float factor) => _callback(_start + Math.Clamp(factor, 0f, 1f) * (_end - _start));
    }
}
