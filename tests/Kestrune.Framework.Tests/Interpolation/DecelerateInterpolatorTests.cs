/*
 * Checks that GetInterpolation returns 1 − (1 − t)^(2 × factor) and that the factor defaults to 1.
 * Factor 4 at 0.25 gives 1 − 0.75^8 = 0.8998871.
 */
using Kestrune.UI;

namespace Kestrune.Framework.Tests.Interpolation;

public sealed class DecelerateInterpolatorTests
{
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0.75f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0.5f, 0.9375f)]
    [InlineData(4f, 0.25f, 0.8998871f)]
    [InlineData(4f, 0.5f, 0.99609375f)]
    [InlineData(4f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void FollowsOneMinusTheRestToTwiceTheFactor(float factor, float t, float expected)
    {
        Assert.Equal(expected, new DecelerateInterpolator(factor).GetInterpolation(t), 6);
    }

    [Fact]
    public void WithoutAFactorItIsFactorOne()
    {
        Assert.Equal(1f, new DecelerateInterpolator().factor);
    }
}
