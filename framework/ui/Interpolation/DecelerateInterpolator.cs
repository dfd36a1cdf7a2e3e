namespace Kestrune.UI;

/// <summary>Starts fast and slows to a stop: 1 − (1 − t)^(2 × factor).</summary>
public sealed class DecelerateInterpolator : Interpolator
{
    readonly float _factor;

    public DecelerateInterpolator() : this(1f) { }

    public DecelerateInterpolator(float factor)
    {
        _factor = factor;
    }

    public float factor => _factor;

    public float GetInterpolation(float input)
    {
        // The common factor 1 stays in single precision; other powers are taken in double.
        if (_factor == 1f)
        {
            float rest = 1f - input;
            return 1f - rest * rest;
        }
        return (float)(1d - Math.Pow(1d - input, 2d * _factor));
    }
}
