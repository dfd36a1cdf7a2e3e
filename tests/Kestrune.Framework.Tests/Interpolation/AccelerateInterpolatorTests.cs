/*
 * Checks that GetInterpolation returns t to the power of twice the factor: factor 3 at 0.9 gives
 * 0.9^6 = 0.531441, and factor 0.5 is linear.
 */
using Kestrune.UI;

namespace Kestrune.Framework.Tests.Interpolation;

public sealed class AccelerateInterpolatorTests
{
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0.5f, 0.0625f)]
    [InlineData(1.5f, 0.5f, 0.125f)]
    [InlineData(0.5f, 0.25f, 0.25f)]
    [InlineData(3f, 0.9f, 0.531441f)]
    public void FollowsTheInputToTwiceTheFactor(float factor, float t, float expected)
    {
        Assert.Equal(expected, new AccelerateInterpolator(factor).GetInterpolation(t), 6);
    }
}
