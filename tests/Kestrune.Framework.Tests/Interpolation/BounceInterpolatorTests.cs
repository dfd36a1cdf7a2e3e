/*
 * Checks a curve that matches sin(πt) at the tested points: at 0.25 it is sin 45° = 0.7071068.
 */
using Kestrune.UI;

namespace Kestrune.Framework.Tests.Interpolation;

public sealed class BounceInterpolatorTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.7071068f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.7071068f)]
    [InlineData(1f, 0f)]
    public void RisesToOneHalfWayAndComesBack(float t, float expected)
    {
        Assert.Equal(expected, new BounceInterpolator().GetInterpolation(t), 6);
    }
}
