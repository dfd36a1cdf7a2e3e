/*
 * Checks what the world renderer sends to a render backend: which renderers are drawn, how they
 * are grouped into draw calls, in what order cameras draw, and what can be asked about the last
 * render. A test builds cameras, lights and renderers as scene objects, calls Render, then reads
 * the views, draws and matrices the recording backend kept and the counts in world.lastFrame.
 * Changes to the scene show up in those answers only after another Render. The headless host test
 * differs: it runs whole frames and reads the host's own backend.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

public sealed class WorldRendererTests : IDisposable
{
    readonly SceneFixture _game = new();
    /// <summary>
    /// Its views and draws hold the latest render only, so whatever a test wants to compare across
    /// two renders must be copied out before the second.
    /// </summary>
    readonly RecordingRenderBackend _backend = new();
    /// <summary>
    /// Shared by the renderers that are given no model of their own, which, together with the
    /// shared stone, lets them fall into one draw call.
    /// </summary>
    readonly Model _box = new() { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
    readonly Material _stone = new() { name = "Stone" };

    public void Dispose() => _game.Dispose();

    WorldRenderer world => _game.loop.world;

    /// <summary>
    /// Portrait, so the aspect is 1080 / 1920 = 0.5625. The edge positions and pixel counts
    /// expected by the tests depend on these two numbers.
    /// </summary>
    void Render() => world.Render(_backend, 1080, 1920);

    /// <summary>A camera at the origin looking north (+z).</summary>
    static Camera CameraAt(Vector3 position, string name = "Camera")
    {
        // Only the position is set; the rotation stays as it was created, so the camera looks
        // along +z from wherever it is put.
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.transform.position = position;
        return camera;
    }

    /// <summary>
    /// Null stands for the shared box or stone here, so a test that wants a renderer without a
    /// model or material has to clear it afterwards.
    /// </summary>
    MeshRenderer RendererAt(Vector3 position, Model? model = null, Material? material = null, int layer = 0)
    {
        var renderer = new SceneObject("Thing") { layer = layer }.AddComponent<MeshRenderer>();
        renderer.transform.position = position;
        renderer.model = model ?? _box;
        renderer.material = material ?? _stone;
        return renderer;
    }

    /// <summary>
    /// The box's extent decides, not its centre: at depth 10 the box centred on x = 3.5 still
    /// reaches into the view, while the one on 4.2 has left it entirely.
    /// </summary>
    [Theory]
    [InlineData("in front", 0f, 0f, 10f, true)]
    [InlineData("behind", 0f, 0f, -10f, false)]
    [InlineData("far off to the east", 100f, 0f, 10f, false)]
    [InlineData("high above", 0f, 100f, 10f, false)]
    [InlineData("past the far plane", 0f, 0f, 2000f, false)]
    [InlineData("across the near plane", 0f, 0f, 0.3f, true)]
    [InlineData("across the right edge", 3.5f, 0f, 10f, true)]
    [InlineData("just past the right edge", 4.2f, 0f, 10f, false)]
    public void OnlyRenderersWhoseBoxMeetsTheFrustumAreDrawn(string where, float x, float y, float z, bool drawn)
    {
        CameraAt(Vector3.Zero);
        RendererAt(new Vector3(x, y, z));

        Render();

        Assert.Equal(drawn ? 1 : 0, _backend.instancesDrawn);
        // The one renderer is counted either as drawn or as culled. Assert.True is used so that a
        // failure names its case.
        Assert.True(world.lastFrame.renderersCulled == (drawn ? 0 : 1), where);
    }

    // Rendered 1,920 pixels tall: an orthographic view of size s spans 960 / s pixels a unit; a 90° perspective
    // one 960 / depth.
    [Theory]
    [InlineData(true, 30f, 0f, 10f, 32f)]
    [InlineData(true, 30f, 0f, 500f, 32f)]   // the same at any depth
    [InlineData(false, 0f, 0f, 60f, 16f)]
    [InlineData(false, 0f, 0f, 120f, 8f)]
    [InlineData(false, 0f, 0f, -10f, 0f)]   // behind the camera
    [InlineData(false, 30f, 0f, 120f, 32f)] // the larger of two views
    public void PixelsAUnitSpansAreTheMostOfTheLastRendersViews(bool orthographic, float size, float x, float z, float pixels)
    {
        // With nothing rendered yet the answer is infinity, which keeps it apart from the 0 given
        // for a point behind the camera.
        Assert.Equal(float.PositiveInfinity, world.PixelsPerUnitAt(Vector3.Zero));
        var camera = CameraAt(Vector3.Zero);
        // Half of 90° has a tangent of 1, so at depth d half the view's height is d units over 960
        // pixels: 960 / 60 = 16 and 960 / 120 = 8.
        camera.fieldOfView = 90f;
        camera.farClipPlane = 1000f;
        camera.orthographic = orthographic;
        if (orthographic) camera.orthographicSize = size;
        else if (size > 0f)
        {
            // A size on a perspective row asks for this second camera. At depth 120 the first view
            // gives 8 pixels and this one 960 / 30 = 32, so 32 is expected.
            var second = CameraAt(Vector3.Zero, "Second");
            second.orthographic = true;
            second.orthographicSize = size;
        }

        Render();

        Assert.Equal(pixels, world.PixelsPerUnitAt(new Vector3(x, 0f, z)), 3);
    }

    [Fact]
    public void WhatADrawnRendererStandsUnderWasSeenAndWhatTheViewsMeetMightBe()
    {
        // Walker holds body and body holds hat, but only body has a renderer; away stands alone
        // behind the camera.
        var walker = new SceneObject("Walker");
        var body = RendererAt(new Vector3(0f, 0f, 10f));
        body.sceneObject.SetParent(walker);
        var hat = new SceneObject("Hat");
        hat.SetParent(body.sceneObject);
        var away = RendererAt(new Vector3(0f, 0f, -10f));
        // Before any render, and with no camera, nothing can be said culled.
        Assert.True(world.WasSeen(away.transform));
        Render();
        Assert.True(world.WasSeen(away.transform));

        // That render had no camera, so there is no frustum to rule out even this point.
        Assert.True(world.MightSee(new Vector3(0f, 0f, -10f), 0.5f));
        CameraAt(Vector3.Zero);
        Render();

        // What could be seen is asked of the last render's frustums.
        Assert.True(world.MightSee(new Vector3(0f, 0f, 10f), 0.5f));
        Assert.False(world.MightSee(new Vector3(0f, 0f, -10f), 0.5f));
        // A sphere of radius 20 around z = -10 reaches z = 10, so it meets the view although its
        // centre lies behind the camera.
        Assert.True(world.MightSee(new Vector3(0f, 0f, -10f), 20f));
        Assert.True(world.WasSeen(body.transform));
        // Being seen passes up from a drawn renderer to its ancestors, never down: hat has nothing
        // drawn at or below it.
        Assert.True(world.WasSeen(walker.transform));
        Assert.False(world.WasSeen(hat.transform));
        Assert.False(world.WasSeen(away.transform));

        // Moved into view, seen from the next render on; moved out, no longer.
        away.transform.position = new Vector3(1f, 0f, 10f);
        // Body keeps its place 10 ahead of walker, so it ends at z = -20, behind the camera.
        walker.transform.position = new Vector3(0f, 0f, -30f);
        Assert.False(world.WasSeen(away.transform));
        Render();
        Assert.True(world.WasSeen(away.transform));
        Assert.False(world.WasSeen(walker.transform));
    }

    [Fact]
    public void TheCullingMaskPicksLayersPerCamera()
    {
        var all = CameraAt(Vector3.Zero, "All");
        var onlyUi = CameraAt(Vector3.Zero, "Five only");
        onlyUi.cullingMask = 1 << 5;
        // The higher depth makes this the second view, so its two layer 5 boxes are expected under
        // view index 1.
        onlyUi.depth = 1;
        all.cullingMask = ~(1 << 5);
        RendererAt(new Vector3(0, 0, 10));
        RendererAt(new Vector3(0, 0, 10), layer: 5);
        RendererAt(new Vector3(0, 0, 10), layer: 5);

        Render();

        Assert.Equal(2, _backend.views.Count);
        Assert.Equal([(0, 1), (1, 2)], _backend.draws.Select(d => (d.viewIndex, d.instanceCount)));
        // A renderer left out by a camera's mask does not count as culled.
        Assert.Equal(0, world.lastFrame.renderersCulled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2500)]
    public void RenderersSharingAModelAndMaterialAreOneDrawCall(int count)
    {
        CameraAt(Vector3.Zero);
        // Fifty to a row at depth 100: even 2500 boxes span only -25 to 24 each way, so all stay
        // in view and none is missing from the count.
        var renderers = Enumerable.Range(0, count).Select(i => RendererAt(new Vector3(i % 50 - 25, i / 50 - 25, 100))).ToArray();

        Render();

        var draw = Assert.Single(_backend.draws);
        Assert.Equal(count, draw.instanceCount);
        Assert.Same(_box.mesh, draw.mesh);
        var matrices = _backend.MatricesOf(draw);
        // The last instance must belong to the last renderer created, which would fail if a large
        // batch were cut short or reordered at its end.
        Assert.Equal(renderers[^1].transform.localToWorldMatrix, matrices[^1]);
        Assert.Equal(new RenderStats(1, count, 0, 1), world.lastFrame);
    }

    [Fact]
    public void EachMeshAndMaterialPairIsItsOwnDrawInAFixedOrder()
    {
        CameraAt(Vector3.Zero);
        var wood = new Material { name = "Wood" };
        var cone = new Model { name = "Cone", parts = [new ModelPart { shape = PrimitiveShape.Cone }] };
        RendererAt(new Vector3(0, 0, 10), material: wood);
        RendererAt(new Vector3(1, 0, 10));
        RendererAt(new Vector3(2, 0, 10), material: wood);
        RendererAt(new Vector3(3, 0, 10), model: cone);

        Render();
        // Made into an array at once, because the query is lazy and would otherwise read the
        // second render's draws.
        var first = _backend.draws.Select(d => (d.mesh.id, d.material.name, d.instanceCount)).ToArray();
        Render();

        Assert.Equal(3, first.Length);
        Assert.Contains((_box.mesh.id, "Wood", 2), first);
        Assert.Contains((_box.mesh.id, "Stone", 1), first);
        Assert.Contains((cone.mesh.id, "Stone", 1), first);
        Assert.Equal(first, _backend.draws.Select(d => (d.mesh.id, d.material.name, d.instanceCount)));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("on an inactive object")]
    [InlineData("under an inactive parent")]
    [InlineData("destroyed this frame")]
    [InlineData("destroyed at once")]
    [InlineData("drawn, then destroyed this frame after others were disabled and destroyed")]
    [InlineData("without a model")]
    [InlineData("without a material")]
    [InlineData("with an empty model")]
    public void ARendererThatCannotBeSeenIsSkipped(string how)
    {
        CameraAt(Vector3.Zero);
        // This visible renderer is the one instance expected in each case, so a render that drew
        // nothing at all would fail too.
        RendererAt(new Vector3(-1, 0, 10));
        var renderer = RendererAt(new Vector3(1, 0, 10));
        var parent = new SceneObject("Parent");
        renderer.sceneObject.SetParent(parent);
        switch (how)
        {
            case "disabled": renderer.enabled = false; break;
            case "on an inactive object": renderer.sceneObject.SetActive(false); break;
            case "under an inactive parent": parent.SetActive(false); break;
            // No frame is run before Render, so the deferred destroy is still pending and the
            // renderer has to be skipped all the same.
            case "destroyed this frame": PlatformObject.Destroy(renderer); break;
            case "destroyed at once": PlatformObject.DestroyImmediate(renderer.sceneObject); break;
            case "drawn, then destroyed this frame after others were disabled and destroyed":
                // Drawing it first makes it known to the world renderer; two others then come and
                // go, so their removal must not disturb how this one is dropped.
                Render();
                RendererAt(new Vector3(0, 0, 10)).enabled = false;
                PlatformObject.DestroyImmediate(RendererAt(new Vector3(0, 0, 10)).sceneObject);
                PlatformObject.Destroy(renderer);
                break;
            case "without a model": renderer.model = null; break;
            case "without a material": renderer.material = null; break;
            case "with an empty model": renderer.model = new Model { name = "Nothing" }; break;
        }

        Render();

        Assert.Equal(1, _backend.instancesDrawn);
    }

    [Fact]
    public void AReEnabledRendererIsDrawnAgainAndAMovedOneWhereItNowIs()
    {
        CameraAt(Vector3.Zero);
        var renderer = RendererAt(new Vector3(0, 0, 10));
        Render();
        renderer.enabled = false;
        Render();
        Assert.Equal(0, _backend.instancesDrawn);

        renderer.enabled = true;
        renderer.transform.position = new Vector3(0, 0, -10);
        Render();
        Assert.Equal(0, _backend.instancesDrawn);

        var holder = new SceneObject("Holder");
        holder.transform.position = new Vector3(0, 0, 20);
        // The local position (0, 0, -10) is kept under a holder at z = 20, which puts the renderer
        // at z = 10 and back in view.
        renderer.sceneObject.SetParent(holder, worldPositionStays: false);
        Render();
        Assert.Equal(1, _backend.instancesDrawn);
        Assert.Equal(new Vector3(0, 0, 10), _backend.MatricesOf(_backend.draws[0])[0].Translation);
    }

    [Fact]
    public void CamerasDrawByDepthThenEnableOrderEachWithItsOwnView()
    {
        var back = CameraAt(new Vector3(0, 0, -5), "Back");
        var front = CameraAt(Vector3.Zero, "Front");
        var overlay = CameraAt(Vector3.Zero, "Overlay");
        var off = CameraAt(Vector3.Zero, "Off");
        // Created after back but drawn before it, since -1 is below the depth back was left with;
        // overlay's 3 puts it last.
        front.depth = -1;
        overlay.depth = 3;
        overlay.clearBackground = false;
        overlay.backgroundColor = Color.red;
        off.enabled = false;

        Render();

        Assert.Equal([front.transform.position, back.transform.position, overlay.transform.position], _backend.views.Select(v => v.cameraPosition));
        var last = _backend.views[2];
        Assert.False(last.clear);
        Assert.Equal(Color.red, last.clearColor);
        Assert.Equal(overlay.worldToCameraMatrix, last.worldToCamera);
        // The aspect is the width over the height given to Render, written as floats because whole
        // numbers would divide to 0.
        Assert.Equal(overlay.ProjectionFor(1080f / 1920f), last.projection);
        Assert.Equal(3, world.lastFrame.cameras);
    }

    [Fact]
    public void WithoutACameraOnlyTheFrameIsBegunAndEnded()
    {
        RendererAt(new Vector3(0, 0, 10));

        Render();

        Assert.Equal(1, _backend.framesRecorded);
        Assert.Empty(_backend.views);
        // Without a view nothing is counted, so the renderer is not reported as culled either.
        Assert.Equal(default, world.lastFrame);
    }

    [Fact]
    public void TheFirstEnabledDirectionalLightLightsTheViewElseTheFallback()
    {
        CameraAt(Vector3.Zero);
        Render();
        Assert.Equal(LightData.fallback, _backend.views[0].light);

        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        // A pitch of 90° turns forward from +z to straight down, which is the way the light is
        // expected to travel.
        sun.transform.localEulerAngles = new Vector3(90, 0, 0);
        sun.intensity = 0.5f;
        var moon = new SceneObject("Moon").AddComponent<DirectionalLight>();
        // Both lights are enabled now, and sun wins because it came first; moon takes over only
        // once sun is disabled.
        Render();
        var light = _backend.views[0].light;
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.direction) < 1e-5f, $"light goes {light.direction}");
        Assert.Equal(0.5f, light.intensity);

        sun.enabled = false;
        Render();
        Assert.Equal(moon.data, _backend.views[0].light);
    }

    [Fact]
    public void AModelThatCannotBeBuiltIsLoggedOnceAndTheRestStillDraw()
    {
        CameraAt(Vector3.Zero);
        var huge = new Model { name = "Huge", parts = Enumerable.Repeat(new ModelPart { shape = PrimitiveShape.Sphere }, 1000).ToList() };
        RendererAt(new Vector3(0, 0, 10), model: huge);
        RendererAt(new Vector3(0, 0, 10));

        // Two renders with a single log entry show that the failure is not reported again each
        // frame.
        Render();
        Render();

        Assert.Equal(1, _backend.instancesDrawn);
        var error = Assert.Single(_game.log.At(LogLevel.Exception));
        Assert.Contains("Huge", error.message);
    }

    [Fact]
    public void ASteadySceneRendersWithoutAllocating()
    {
        CameraAt(Vector3.Zero);
        CameraAt(Vector3.Zero, "Second").depth = 1;
        var wood = new Material { name = "Wood" };
        // Depth cycles through 50, 2050 and 4050 while the material alternates, so the measured
        // renders both draw and cull, with the two materials in view.
        for (int i = 0; i < 500; i++) RendererAt(new Vector3(i % 20, i / 20, 50 + (i % 3) * 2000), material: i % 2 == 0 ? wood : _stone);
        // The first renders may allocate, for instance to build the mesh; measuring starts only
        // after two of them.
        Render();
        Render();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Render();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two cameras, each drawing one mesh in two materials.
        Assert.Equal(4, world.lastFrame.drawCalls);
    }

    [Fact]
    public void TheHeadlessHostRendersTheWorldEachFrameAtTheScreenSize()
    {
        CameraAt(Vector3.Zero);
        RendererAt(new Vector3(0, 0, 10));
        // The host renders to this backend, so _backend records nothing in this test.
        var backend = _game.host.renderBackend;

        _game.RunFrames(3);

        Assert.Equal(3, backend.framesRecorded);
        Assert.Equal((_game.loop.screen.width, _game.loop.screen.height), (backend.width, backend.height));
        Assert.Equal(1, Assert.Single(backend.draws).instanceCount);
    }
}
