/*
 * Checks that converting points and rotations to Raylib's coordinates agree with each other:
 * rotating a point and then converting it must land where converting both first and then rotating
 * does, about each axis and one slanted axis.
 */
using System.Numerics;
using Platform.Hosting.Desktop;

namespace Platform.Tests.Hosting;

public sealed class RaylibCoordinatesTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 30f)]
    [InlineData(0f, 0f, 1f, -45f)]
    [InlineData(1f, 2f, 3f, 123f)]
    public void RotatingThenConvertingEqualsConvertingThenRotating(float axisX, float axisY, float axisZ, float degrees)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(axisX, axisY, axisZ)), degrees * MathF.PI / 180f);
        // Three unequal, nonzero parts make a swapped or wrongly negated axis show up in the
        // distance below.
        var point = new Vector3(0.3f, -1.2f, 2.5f);

        var convertedAfter = RaylibCoordinates.ToRaylib(Vector3.Transform(point, rotation));
        var convertedBefore = Vector3.Transform(RaylibCoordinates.ToRaylib(point), RaylibCoordinates.ToRaylib(rotation));

        Assert.True(Vector3.Distance(convertedAfter, convertedBefore) < 1e-5f, $"{convertedAfter} != {convertedBefore}");
    }
}
