namespace Kestrune.UI;

/// <summary>Out and back: sin(π × t), 0 at both ends and 1 half-way, so a value rises to its target and returns.</summary>
public sealed class BounceInterpolator : Interpolator
{
    public float GetInterpolation(float input) => MathF.Sin(MathF.PI * input);
}
