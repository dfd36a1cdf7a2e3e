/*
 * Tests the world renderer's frame-to-frame bookkeeping against answers worked out from scratch.
 * One test makes a named change to a scene and compares the draws of a steadily rendered camera
 * with those of a twin that is drawn only on request. The other two check WasSeen, first for
 * chosen moves between holders, then over hundreds of random steps judged by a brute-force look at
 * the scene. What is kept lives in the fixture's WorldRenderer, so the order of changes and Render
 * calls is part of each case.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

/// <summary>
/// Each camera keeps what it draws from frame to frame and touches only what came, left or moved, and the seen stamps
/// follow only those: these check that the kept draws are the draws a fresh look gathers, and that what counts as
/// seen is what a plain look at the scene says was drawn.
/// </summary>
public sealed class KeptDrawTests : IDisposable
{
    /// <summary>
    /// The tests pass this portrait size to the renderer themselves; views are 1080 / 1920 = 0.5625
    /// as wide as they are high.
    /// </summary>
    const int Width = 1080;
    const int Height = 1920;

    readonly SceneFixture _game = new();
    readonly RecordingRenderBackend _backend = new();
    readonly Model _box = new() { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
    readonly Model _cone = new() { name = "Cone", parts = [new ModelPart { shape = PrimitiveShape.Cone }] };
    readonly Model _figure = new()
    {
        name = "Figure",
        parts =
        [
            new ModelPart { shape = PrimitiveShape.Sphere },
            new ModelPart { shape = PrimitiveShape.Box, slot = 1, position = new Vector3(0f, 1f, 0f) },
        ],
    };
    readonly Material _stone = new() { name = "Stone" };
    readonly Material _wood = new() { name = "Wood" };
    readonly Material _gold = new() { name = "Gold" };

    public void Dispose() => _game.Dispose();

    WorldRenderer world => _game.loop.world;

    /// <summary>
    /// The position is local, so below a parent it counts from that parent. The figure gets two
    /// materials since its second part uses slot 1.
    /// </summary>
    MeshRenderer Thing(Vector3 position, SceneObject? parent = null, Model? model = null)
    {
        var obj = new SceneObject("Thing");
        if (parent is not null) obj.SetParent(parent, worldPositionStays: false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.transform.localPosition = position;
        renderer.model = model ?? _box;
        if (ReferenceEquals(model, _figure)) renderer.sharedMaterials = [_stone, _wood];
        else renderer.material = _stone;
        return renderer;
    }

    public static TheoryData<string> Changes() =>
    [
        "a drawn renderer moved", "their parent moved", "a culled renderer moved into view", "a drawn renderer moved out of view",
        "an early renderer disabled and enabled again", "a renderer appeared", "a renderer destroyed", "a layer the camera skips",
        "a material swapped", "a figure's second material swapped", "a model swapped", "a renderer reparented",
        "the camera moved", "the camera turned away and back", "many changes at once",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void WhatACameraKeepsDrawingIsWhatAFreshLookGathers(string change)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // Skips layer 5 only, which the layer case uses to take a renderer out of the draws.
        camera.cullingMask = ~(1 << 5);
        // The same lens, drawn only on request: nothing is kept for it between requests, so it gathers afresh.
        var fresh = new SceneObject("Fresh").AddComponent<Camera>();
        fresh.enabled = false;
        fresh.cullingMask = camera.cullingMask;
        // A tenth of the size in both directions, 108 by 192, keeps the same aspect, so both
        // cameras cull alike.
        fresh.targetTexture = new RenderTexture(Width / 10, Height / 10);
        var holder = new SceneObject("Holder");
        var things = new List<MeshRenderer>();
        // Fills a grid of 6 columns and 4 rows. Each fifth renderer (4, 9, 14, 19) stands at z
        // -10, behind the camera, so there is something culled to bring in; each third hangs below
        // the holder, so moving it moves several at once.
        for (int i = 0; i < 24; i++)
            things.Add(Thing(new Vector3(i % 6 - 3, i / 6 - 2, i % 5 == 4 ? -10 : 12), i % 3 == 0 ? holder : null, i % 4 == 1 ? _figure : i % 4 == 2 ? _cone : _box));
        // The first frame gathers and the second draws from what was kept, so the change below
        // meets a settled state.
        Render();
        Render();

        switch (change)
        {
            case "a drawn renderer moved": things[2].transform.position = new Vector3(1, 1, 14); break;
            case "their parent moved": holder.transform.position = new Vector3(0.5f, 0, 2); break;
            case "a culled renderer moved into view": things[4].transform.position = new Vector3(0, 0, 9); break;
            case "a drawn renderer moved out of view": things[5].transform.position = new Vector3(0, 0, -30); break;
            case "an early renderer disabled and enabled again":
                things[1].enabled = false;
                // Without a frame in between the renderer would never be missing from one. It then
                // comes back after later renderers have stayed, and its place in the draw order
                // still has to match.
                Render();
                things[1].enabled = true;
                break;
            case "a renderer appeared": things.Add(Thing(new Vector3(0, 0, 11))); break;
            case "a renderer destroyed": PlatformObject.DestroyImmediate(things[6].sceneObject); break;
            case "a layer the camera skips": things[7].sceneObject.layer = 5; break;
            case "a material swapped": things[8].material = _gold; break;
            case "a figure's second material swapped": things[9].sharedMaterials = [_stone, _gold]; break;
            case "a model swapped": things[10].model = _cone; break;
            case "a renderer reparented": things[11].sceneObject.SetParent(holder, worldPositionStays: false); break;
            case "the camera moved": MoveBoth(camera, fresh, new Vector3(2, 1, -3)); break;
            case "the camera turned away and back":
                TurnBoth(camera, fresh, 180f);
                // In this frame the camera faces the other way, so what it was drawing in front of
                // it has to leave and then return.
                Render();
                TurnBoth(camera, fresh, 0f);
                break;
            case "many changes at once":
                // The even renderers move up half a unit, and those with i % 4 == 2 also go 25
                // back, from z 12 to -13 and so behind the camera. Renderers that move, leave,
                // join and change material thus meet in one frame.
                for (int i = 0; i < things.Count; i += 2) things[i].transform.position += new Vector3(0, 0.5f, i % 4 == 0 ? 0 : -25);
                things[3].enabled = false;
                things[13].material = _wood;
                things.Add(Thing(new Vector3(-1, 0, 13), holder, _figure));
                MoveBoth(camera, fresh, new Vector3(0, 0, -1));
                break;
        }

        // The frame of the change, and one more with nothing changed: what was settled stays right.
        for (int frame = 0; frame < 2; frame++)
        {
            Render();
            // The draws are copied out before the second camera is rendered, because both are
            // recorded by the same backend.
            var kept = Draws(_backend);
            world.RenderCamera(_backend, fresh);
            // Lists are compared in order and matrices exactly, so a right set of draws in a wrong
            // order fails too.
            Assert.Equal(Draws(_backend), kept);
        }
    }

    void Render() => world.Render(_backend, Width, Height);

    /// <summary>
    /// Both cameras have to get the same pose, or the comparison of their draws would mean nothing.
    /// </summary>
    static void MoveBoth(Camera camera, Camera fresh, Vector3 position) => camera.transform.position = fresh.transform.position = position;

    static void TurnBoth(Camera camera, Camera fresh, float yaw) =>
        camera.transform.localEulerAngles = fresh.transform.localEulerAngles = new Vector3(0, yaw, 0);

    /// <summary>
    /// Flattens the draws to one entry per instance, so how instances are split into batches
    /// doesn't count, but their order does.
    /// </summary>
    static List<(string mesh, string material, Matrix4x4 matrix)> Draws(RecordingRenderBackend backend) =>
        backend.draws.SelectMany(d => backend.MatricesOf(d).ToArray().Select(m => ($"{d.mesh.id}", d.material.name, m))).ToList();

    /// <summary>
    /// The two flags say whether the holder and the other object should count as seen after the
    /// change.
    /// </summary>
    [Theory]
    [InlineData("its only drawn renderer moved out of view", false, false)]
    [InlineData("one of its two drawn renderers moved out of view", true, false)]
    [InlineData("its only drawn renderer moved to another holder", false, true)]
    [InlineData("the holder of its drawn renderer moved to another holder", false, true)]
    [InlineData("its only drawn renderer disabled", false, false)]
    [InlineData("its only drawn renderer put on a layer the camera skips", false, false)]
    [InlineData("its culled renderer moved into view", true, false)]
    public void AHolderIsSeenWhileARendererBelowItIsDrawn(string change, bool holderSeen, bool otherSeen)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var holder = new SceneObject("Holder");
        var middle = new SceneObject("Middle");
        // The drawn renderer sits two levels below the holder and the culled one directly below
        // it, so being seen has to travel up through the middle object.
        middle.SetParent(holder);
        var other = new SceneObject("Other");
        var drawn = Thing(new Vector3(0, 0, 10), middle);
        var culled = Thing(new Vector3(0, 0, -10), holder);
        Render();
        Render();
        // Checks the starting state, since a case that expects the holder unseen would prove
        // nothing if it never had been seen.
        Assert.True(world.WasSeen(holder.transform));
        Assert.False(world.WasSeen(other.transform));

        switch (change)
        {
            case "its only drawn renderer moved out of view": drawn.transform.position = new Vector3(0, 0, -20); break;
            case "one of its two drawn renderers moved out of view":
                culled.transform.position = new Vector3(1, 0, 10);
                // This frame draws both renderers, so that afterwards one leaves while the other
                // still keeps the holder seen.
                Render();
                drawn.transform.position = new Vector3(0, 0, -20);
                break;
            case "its only drawn renderer moved to another holder": drawn.sceneObject.SetParent(other); break;
            // The renderer's own parent stays the same here; the link that changes is higher up,
            // and the old holder must still lose it.
            case "the holder of its drawn renderer moved to another holder": middle.SetParent(other); break;
            case "its only drawn renderer disabled": drawn.enabled = false; break;
            case "its only drawn renderer put on a layer the camera skips":
                camera.cullingMask = ~(1 << 5);
                drawn.sceneObject.layer = 5;
                break;
            case "its culled renderer moved into view":
                drawn.transform.position = new Vector3(0, 0, -20);
                // A frame with nothing drawn below the holder comes first, so it has to go from
                // unseen back to seen.
                Render();
                culled.transform.position = new Vector3(0, 0, 10);
                break;
        }
        Render();

        Assert.Equal((holderSeen, otherSeen), (world.WasSeen(holder.transform), world.WasSeen(other.transform)));
    }

    [Fact]
    public void WhatCountsAsSeenIsWhatAPlainLookSaysWasDrawnThroughComingLeavingAndReparenting()
    {
        // The fixed seed repeats the same steps on each run, so a step number in a failure message
        // can be found again.
        var random = new Random(20261228);
        var near = new SceneObject("Near").AddComponent<Camera>();
        var wide = new SceneObject("Wide").AddComponent<Camera>();
        wide.fieldOfView = 90f;
        wide.transform.position = new Vector3(0, 0, -6);
        // The wide camera starts switched off and is toggled by one of the random changes, so what
        // is seen also has to follow a camera that comes and goes.
        wide.enabled = false;
        // Few renderers a holder, half of them out of view, so a holder often has one drawn below it or none.
        var holders = Enumerable.Range(0, 10).Select(i => new SceneObject("Holder" + i)).ToList();
        // Builds a tree in which holder i hangs below holder i / 2: 1 below 0, 2 and 3 below 1, 4
        // and 5 below 2. Holder 0 is the root of them all.
        for (int i = 1; i < holders.Count; i++) holders[i].SetParent(holders[i / 2]);
        var renderers = Enumerable.Range(0, 16).Select(_ => Thing(Point(), holders[random.Next(holders.Count)], random.Next(3) == 0 ? _figure : _box)).ToList();

        Vector3 Point() => new(random.Next(-30, 31), random.Next(-8, 9), random.Next(-20, 30));

        for (int step = 0; step < 400; step++)
        {
            // Counts down to 0 inclusive, so a step makes one to three changes before its frame.
            for (int change = random.Next(3); change >= 0; change--)
            {
                var renderer = renderers[random.Next(renderers.Count)];
                switch (random.Next(9))
                {
                    case 0: renderer.transform.localPosition = Point(); break;
                    // Index 0 is left out here and in the activity change, so the root holder
                    // neither moves nor switches off the whole tree. The factor keeps a holder's
                    // shift within 6 units sideways.
                    case 1: holders[random.Next(1, holders.Count)].transform.localPosition = Point() * 0.2f; break;
                    case 2: renderer.enabled = !renderer.enabled; break;
                    case 3: renderer.sceneObject.layer = random.Next(3) == 0 ? 5 : 0; break;
                    // Both ways of reparenting are drawn: the renderer either keeps its place in
                    // the world or jumps along with its new parent.
                    case 4: renderer.sceneObject.SetParent(holders[random.Next(holders.Count)], worldPositionStays: random.Next(2) == 0); break;
                    case 5:
                        var holder = holders[random.Next(1, holders.Count)];
                        // Switching a holder off or on takes the whole branch below it along,
                        // without touching the renderers' own enabled flags.
                        holder.SetActive(!holder.activeSelf);
                        break;
                    case 6: near.transform.localEulerAngles = new Vector3(0, random.Next(4) == 0 ? 150 : random.Next(-20, 21), 0); break;
                    case 7: wide.enabled = !wide.enabled; break;
                    default: near.cullingMask = random.Next(2) == 0 ? ~0 : ~(1 << 5); break;
                }
            }

            Render();

            var cameras = new[] { near, wide }.Where(c => c.isActiveAndEnabled).ToArray();
            // Holders and the renderers' own transforms are both checked after each step, so an
            // error shows in the step where it first appears.
            foreach (var transform in holders.Select(h => h.transform).Concat(renderers.Select(r => r.transform)))
                Assert.True(DrawnAtOrBelow(transform, cameras) == world.WasSeen(transform), $"step {step}: {transform.sceneObject.name}");
        }
    }

    /// <summary>
    /// Works out the expected answer with no memory of earlier frames: something is seen if a
    /// renderer at or below it is active, has a model, is on a layer that some given camera draws
    /// and has bounds that meet that camera's frustum.
    /// </summary>
    static bool DrawnAtOrBelow(Transform transform, Camera[] cameras)
    {
        foreach (var renderer in transform.sceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.isActiveAndEnabled || renderer.model is null) continue;
            foreach (var camera in cameras)
            {
                // A layer is a bit number in the mask: layer 5 is tested with 1 << 5, which is 32.
                if ((camera.cullingMask & (1 << renderer.sceneObject.layer)) == 0) continue;
                // The projection is made for the aspect the test renders at; another aspect would
                // give another frustum and so other answers at the sides.
                var frustum = Frustum.FromMatrix(camera.worldToCameraMatrix * camera.ProjectionFor((float)Width / Height));
                if (frustum.Intersects(renderer.worldBounds)) return true;
            }
        }
        return false;
    }
}
