namespace Kestrune.Common;

/// <summary>A scalable double; base 1, step 1, exponential unless content says otherwise.</summary>
[Serializable]
public class ScalableDouble : ScalableAttribute<double>
{
    public ScalableDouble() : base(1.0, 1.0, ScalingType.Exponential) { }

    public ScalableDouble(double baseValue, double scaleStep, ScalingType scalingType) : base(baseValue, scaleStep, scalingType) { }

    public override double Convert(double value) => value;

    public override double ToDouble(double value) => value;
}
