/*
 * Builds a real camera in a test scene, turns its matrices into the window's combined
 * view-projection, and checks where world points land and which triangle faces survive culling.
 * Both theories go through the same helper, which poses the camera and returns the matrix; points
 * are then projected with it and compared by sign or by winding. Perspective and orthographic
 * lenses are both covered, since their projections differ.
 */
using System.Numerics;
using Platform.Hosting.Desktop;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Hosting;

/// <summary>What the window's world drawing does with a camera's matrices, checked without a window.</summary>
public sealed class RaylibWorldProjectionTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    // Facing north and tilted down, as the map camera is.
    static Matrix4x4 ViewProjectionLookingNorthAndDown(bool orthographic)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        // Ten up and ten south of the origin gives a view 45° down, so both the ground and a
        // south-facing wall turn their fronts to the camera.
        camera.transform.position = new Vector3(0, 10, -10);
        camera.transform.LookAt(Vector3.Zero);
        var view = new RenderView(camera.worldToCameraMatrix, camera.ProjectionFor(9f / 16f), camera.transform.position,
            camera.backgroundColor, clear: true, LightData.fallback);
        return RaylibCoordinates.ViewProjection(view);
    }

    [Theory]
    [InlineData(false, 1f, 0f, 1, 0)]
    [InlineData(false, -1f, 0f, -1, 0)]
    [InlineData(false, 0f, 1f, 0, 1)]
    [InlineData(false, 0f, -1f, 0, -1)]
    [InlineData(true, 1f, 0f, 1, 0)]
    [InlineData(true, 0f, 1f, 0, 1)]
    public void EastLandsRightAndNorthLandsUpOnScreen(bool orthographic, float x, float z, int signX, int signY)
    {
        var viewProjection = ViewProjectionLookingNorthAndDown(orthographic);

        // The camera looks at the origin, so it must project to the middle of the screen; only
        // then does the sign of the other point tell its direction.
        var centre = RaylibCoordinates.ToNdc(Vector3.Zero, viewProjection);
        var point = RaylibCoordinates.ToNdc(new Vector3(x, 0f, z), viewProjection);

        Assert.True(MathF.Abs(centre.X) < 1e-4f && MathF.Abs(centre.Y) < 1e-4f, $"look-at point at {centre}");
        Assert.True(centre.Z is > -1f and < 1f, $"look-at point outside the depth range: {centre.Z}");
        Assert.Equal(signX, Sign(point.X));
        Assert.Equal(signY, Sign(point.Y));
    }

    [Theory]
    [InlineData(false, 0f, 1f, 0f, true)]   // ground seen from above
    [InlineData(false, 0f, 0f, -1f, true)]  // a wall facing south, toward the camera
    [InlineData(false, 0f, -1f, 0f, false)] // the ground's underside
    [InlineData(false, 0f, 0f, 1f, false)]  // the back of a wall facing north
    [InlineData(true, 0f, 1f, 0f, true)]
    [InlineData(true, 0f, 0f, 1f, false)]
    public void OutwardWindingFacingTheCameraIsDrawnAndTheBackIsCulled(bool orthographic, float nx, float ny, float nz, bool drawn)
    {
        var viewProjection = ViewProjectionLookingNorthAndDown(orthographic);
        var normal = new Vector3(nx, ny, nz);
        // Two edges whose right-handed cross product is the outward normal, as meshes are wound.
        var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        // With u perpendicular to the normal, u × (normal × u) gives the normal back. For the
        // ground, normal (0,1,0) and u (0,0,1) give v (1,0,0), and u × v is (0,1,0) again.
        var v = Vector3.Cross(normal, u);
        Assert.Equal(normal, Vector3.Cross(u, v));
        var a = new Vector3(0.2f, 0.5f, 0.3f);

        bool isDrawn = RaylibCoordinates.IsDrawnInWorld(Screen(a), Screen(a + u), Screen(a + v));

        Assert.Equal(drawn, isDrawn);

        Vector2 Screen(Vector3 world)
        {
            var ndc = RaylibCoordinates.ToNdc(world, viewProjection);
            return new Vector2(ndc.X, ndc.Y);
        }
    }

    /// <summary>
    /// Rounding can leave a coordinate that should be zero slightly off it, so anything under 1e-4
    /// counts as 0; 0.00005 gives 0, and -0.2 gives -1.
    /// </summary>
    static int Sign(float value) => MathF.Abs(value) < 1e-4f ? 0 : Math.Sign(value);
}
