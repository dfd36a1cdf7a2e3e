namespace Kestrune.Common;

/// <summary>A scalable 64-bit integer, cut toward zero (2.9 gives 2, -2.9 gives -2); base 1, step 1, exponential unless content says otherwise.</summary>
[Serializable]
public class ScalableInteger : ScalableAttribute<long>
{
    public ScalableInteger() : base(1, 1.0, ScalingType.Exponential) { }

    public ScalableInteger(long baseValue, double scaleStep, ScalingType scalingType) : base(baseValue, scaleStep, scalingType) { }

    public override long Convert(double value) => (long)value;

    public override double ToDouble(long value) => value;
}
