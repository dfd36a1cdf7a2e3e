/*
 * Checks camera projection and physics queries against geometry worked out by hand. xUnit builds a
 * new instance for every test case, so each runs with its own SceneFixture, disposed when the case
 * ends. The camera tests share one tilted pose and run in both projections: a world point is taken
 * to the screen, then back through a ray onto a plane. The others place boxes at known positions
 * and compare hits, closest points and bounds.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Ten up and ten back from the origin, so the view runs 45° downward towards +Z and the origin
    /// lands at the centre of the screen.
    /// </summary>
    static Camera LookingNorthAndDown(bool orthographic)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.transform.position = new Vector3(0, 10, -10);
        camera.transform.LookAt(Vector3.Zero);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EastIsRightAndNorthIsUpOnScreenWithTheCameraFacingNorth(bool orthographic)
    {
        var camera = LookingNorthAndDown(orthographic);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);

        var east = camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        var north = camera.WorldToScreenPoint(new Vector3(0, 0, 1));

        Assert.Equal(Screen.width / 2f, centre.X, 2);
        Assert.Equal(Screen.height / 2f, centre.Y, 2);
        Assert.True(east.X > centre.X && MathF.Abs(east.Y - centre.Y) < 1e-3f, $"east at {east}");
        Assert.True(north.Y > centre.Y && MathF.Abs(north.X - centre.X) < 1e-3f, $"north at {north}");
        Assert.True(centre.Z > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScreenPointRayComesBackToTheGroundPointItShows(bool orthographic)
    {
        var camera = LookingNorthAndDown(orthographic);
        var ground = new SceneObject("Ground").AddComponent<PlaneCollider>();
        // The hit expected at (2.5, 0, 1.5) shows that a zero size doesn't shrink the plane to a
        // point.
        ground.size = Vector2.Zero;
        var target = new Vector3(2.5f, 0, 1.5f);

        var screen = camera.WorldToScreenPoint(target);
        Assert.True(Platform.Physics.Physics.Raycast(camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit));

        Near(target, hit.point);
        Assert.Same(ground, hit.collider);
    }

    [Fact]
    public void TheNearestEnabledColliderOnAMaskedLayerIsHit()
    {
        var near = new SceneObject("Near") { layer = 3 }.AddComponent<BoxCollider>();
        near.transform.position = new Vector3(0, 0, 5);
        var far = new SceneObject("Far").AddComponent<BoxCollider>();
        far.transform.position = new Vector3(0, 0, 10);
        far.transform.rotation = Rotations.Euler(0, 45, 0);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Platform.Physics.Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        // The box is one unit deep around z = 5, so its near face is at 4.5.
        Assert.Equal(4.5f, hit.distance, 3);
        Near(-Vector3.UnitZ, hit.normal);

        // Clearing bit 3 leaves every layer but the near box's, so the ray passes through to the
        // far one.
        Assert.True(Platform.Physics.Physics.Raycast(ray, out hit, layerMask: ~(1 << 3)));
        Assert.Same(far, hit.collider);
        // Turned 45° about Y, the unit box points an edge at the ray: half its diagonal, √0.5 ≈
        // 0.707, brings the hit to about 9.293.
        Assert.Equal(10f - MathF.Sqrt(0.5f), hit.distance, 3);

        far.enabled = false;
        Assert.False(Platform.Physics.Physics.Raycast(ray, out _, layerMask: ~(1 << 3)));
        // The mask no longer hides the near box here; its face at 4.5 is simply beyond the 4
        // allowed.
        Assert.False(Platform.Physics.Physics.Raycast(ray, out _, maxDistance: 4f));
    }

    [Fact]
    public void ClosestPointsAndBoundsFollowTheTransform()
    {
        var box = new SceneObject("Box").AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.transform.position = new Vector3(10, 0, 0);
        box.transform.localScale = new Vector3(2, 1, 1);

        // Size 2 times scale 2 gives a half-width of 2 on X, so the box spans 8 to 12 there and -1
        // to 1 on the other axes.
        Near(new Vector3(8, 0, 0), box.ClosestPoint(new Vector3(0, 0, 0)));
        // A point already inside comes back unchanged rather than being pushed to a face.
        Near(new Vector3(10, 0.5f, 0), box.ClosestPoint(new Vector3(10, 0.5f, 0)));
        Near(new Vector3(8, -1, -1), box.bounds.min);
        Near(new Vector3(12, 1, 1), box.bounds.max);
    }
}
