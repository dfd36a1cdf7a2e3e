namespace Kestrune.UI;

/// <summary>Starts slow and speeds up: t^(2 × factor).</summary>
public sealed class AccelerateInterpolator : Interpolator
{
    readonly float _factor;
    readonly double _doubleFactor;

    public AccelerateInterpolator(float factor)
    {
        _factor = factor;
        _doubleFactor = 2d * factor;
    }

    public float factor => _factor;

    public float GetInterpolation(float input)
    {
        // The common factor 1 stays in single precision; other powers are taken in double.
        if (_factor == 1f) return input * input;
        return (float)Math.Pow(input, _doubleFactor);
    }
}
