namespace Platform.Rendering;

/// <summary>A particle setting given as a constant, a range between two constants, or curves.</summary>
[Serializable]
public sealed class MinMaxCurve
{
    public MinMaxCurveMode mode = MinMaxCurveMode.Constant;
    public float constant = 5f;
    public float constantMin;
    public float constantMax = 5f;

    public MinMaxCurve() { }

    public MinMaxCurve(float value) => constant = value;

    public MinMaxCurve(float min, float max)
    {
        mode = MinMaxCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
    }
}
