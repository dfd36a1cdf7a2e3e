using System.Numerics;

namespace Kestrune.Common;

public static partial class Util
{
    /// <summary>
    /// (value - offset) / (target - offset) clamped to [0, 1]. With target equal to offset: 1 above, 0 below, NaN at it.
    /// </summary>
    public static float GetProgress(float value, float target, float offset) =>
        Math.Clamp((value - offset) / (target - offset), 0f, 1f);

    /// <summary>The space diagonal of an axis-aligned box of this size.</summary>
    public static float Diagonal(Vector3 boxSize) => Diagonal(boxSize.Y, Diagonal(boxSize.X, boxSize.Z));

    /// <summary>The hypotenuse of x and y.</summary>
    public static float Diagonal(float x, float y) => MathF.Sqrt(x * x + y * y);
}
