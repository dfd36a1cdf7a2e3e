/*
 * Checks that a camera's matrices, its screen and viewport conversions, its rays and the frustum
 * built from its matrices agree with one another. A test places one tilted camera, picks a point
 * in that camera's own axes, carries it to world space and sends it back through the code under
 * test. Most of these checks run for both the perspective and the orthographic lens. The scene
 * fixture is set up for each case and disposed after it.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

public sealed class CameraMatrixTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The three angles all differ from zero, so a wrong rotation order or sign can't cancel out.
    /// </summary>
    Camera PlacedCamera(bool orthographic)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.fieldOfView = 50f;
        camera.orthographicSize = 8f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 200f;
        camera.transform.position = new Vector3(3, 12, -7);
        camera.transform.localEulerAngles = new Vector3(35, 20, 5);
        // Scale on the camera must not squash the view.
        camera.transform.localScale = new Vector3(2, 2, 2);
        return camera;
    }

    /// <summary>A point given in the camera's own axes (x right, y up, z forward), in world space.</summary>
    static Vector3 FromCamera(Camera camera, Vector3 local) =>
        camera.transform.position + Vector3.Transform(local, camera.transform.rotation);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldToCameraPutsTheCameraAtTheOriginLookingAlongZ(bool orthographic)
    {
        var camera = PlacedCamera(orthographic);
        var w = camera.worldToCameraMatrix;

        Near(Vector3.Zero, Vector3.Transform(camera.transform.position, w));
        // Three different coordinates are used so that swapped or mirrored axes show.
        Near(new Vector3(1, 2, 5), Vector3.Transform(FromCamera(camera, new Vector3(1, 2, 5)), w));
    }

    // Points in camera space as fractions of the view: (x, y) of the half-width and half-height at that depth.
    [Theory]
    [InlineData(false, 0f, 0f, 10f)]
    [InlineData(false, 1f, 0f, 10f)]
    [InlineData(false, -1f, 1f, 60f)]
    [InlineData(false, 0.25f, -0.5f, 3f)]
    [InlineData(true, 1f, 1f, 10f)]
    [InlineData(true, -0.5f, 0.75f, 150f)]
    public void ScreenPointsAgreeWithTheProjectionAndTheViewEdges(bool orthographic, float fx, float fy, float depth)
    {
        var camera = PlacedCamera(orthographic);
        // Dividing by 360 instead of 180 takes half the field of view in radians: 50 degrees gives
        // tan 25, about 0.466, so at depth 10 the half-height is about 4.66. An orthographic view
        // has the same half-height at any depth.
        float halfHeight = orthographic ? camera.orthographicSize : depth * MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        var local = new Vector3(fx * halfHeight * camera.aspect, fy * halfHeight, depth);
        var world = FromCamera(camera, local);

        var screen = camera.WorldToScreenPoint(world);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.worldToCameraMatrix * camera.projectionMatrix);

        // View fractions run from -1 to 1 and pixels from 0 to the screen's size: fx 0.25 lands at
        // 0.625 of the width. The third coordinate is the depth in world units.
        Near(new Vector3((fx + 1f) / 2f * Screen.width, (fy + 1f) / 2f * Screen.height, depth), screen, 0.05f);
        Assert.Equal(fx, clip.X / clip.W, 3);
        Assert.Equal(fy, clip.Y / clip.W, 3);
        // A perspective W carries the depth, which the division needs to shrink far things; an
        // orthographic W stays 1.
        Assert.Equal(orthographic ? 1f : depth, clip.W, 3);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.origin;
        // Only directions are compared, so the ray may start anywhere on the line through the
        // point.
        Near(Vector3.Normalize(toPoint), Vector3.Normalize(ray.direction));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClipDepthRunsFromMinusWAtTheNearPlaneToWAtTheFar(bool orthographic)
    {
        var camera = PlacedCamera(orthographic);
        var p = camera.projectionMatrix;

        var near = Vector4.Transform(new Vector4(0, 0, camera.nearClipPlane, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, camera.farClipPlane, 1), p);

        // Depth is checked after dividing by W, giving the range -1 to 1 rather than 0 to 1.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void TheFrustumOfTheCameraHoldsWhatItSees()
    {
        var camera = PlacedCamera(orthographic: false);
        var frustum = Frustum.FromMatrix(camera.worldToCameraMatrix * camera.projectionMatrix);

        // The clip planes are 0.5 and 200, so 0.4 is too near and 201 too far. At depth 20 the
        // half-height is about 9.3, which leaves a point 30 up outside.
        Assert.True(frustum.Contains(FromCamera(camera, new Vector3(0, 0, 20))));
        Assert.False(frustum.Contains(FromCamera(camera, new Vector3(0, 0, -1))));
        Assert.False(frustum.Contains(FromCamera(camera, new Vector3(0, 0, 0.4f))));
        Assert.False(frustum.Contains(FromCamera(camera, new Vector3(0, 0, 201))));
        Assert.False(frustum.Contains(FromCamera(camera, new Vector3(0, 30, 20))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ViewportPointsAreScreenPointsMeasuredInScreens(bool orthographic)
    {
        var camera = PlacedCamera(orthographic);
        var world = FromCamera(camera, new Vector3(1f, -0.5f, 20f));

        var screen = camera.WorldToScreenPoint(world);
        var viewport = camera.WorldToViewportPoint(world);

        // X and Y are divided by the screen's size, while Z stays the depth in world units.
        Near(new Vector3(screen.X / ScreenInfo.DefaultWidth, screen.Y / ScreenInfo.DefaultHeight, screen.Z), viewport, 1e-5f);
        Near(screen, Camera.ViewportToScreenPoint(viewport), 1e-2f);
        var ray = camera.ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        // With a unit direction, the length of this cross product is the distance of the point
        // from the ray's line.
        Assert.True(Vector3.Cross(Vector3.Normalize(ray.direction), world - ray.origin).Length() < 1e-2f, "the ray passes through the point");
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), camera.rect);
    }
}
