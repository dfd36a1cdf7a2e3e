/*
 * Changes a scene between renders and compares what reaches a recording backend with what the
 * scene holds. One theory makes a single named change after two settling renders. The long run
 * makes random changes and checks the full draw list through AssertDrawnAsTheSceneSays, which
 * needs the renderers in the order they registered, so the test keeps that order itself. Two more
 * tests check that steady movement allocates nothing and that a renderer's model and material are
 * cloned as fields. Render fixes the size for them, and the expected frustum uses the same aspect
 * ratio.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

/// <summary>
/// The world renderer keeps what it knows of each renderer from frame to frame and is told of changes; these check
/// that every kind of change shows in the very next render, and that a long run of mixed changes draws exactly
/// what a plain look at the scene says it should.
/// </summary>
public sealed class WorldRendererChangeTests : IDisposable
{
    const int Width = 1080;
    const int Height = 1920;

    readonly SceneFixture _game = new();
    readonly RecordingRenderBackend _backend = new();
    /// <summary>
    /// Shared by every renderer RendererAt makes, so those renderers can be drawn together as
    /// instances, and rebuilding the model changes them all.
    /// </summary>
    readonly Model _box = new() { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
    readonly Model _cone = new() { name = "Cone", parts = [new ModelPart { shape = PrimitiveShape.Cone }] };
    readonly Material _stone = new() { name = "Stone" };
    readonly Material _wood = new() { name = "Wood" };

    public void Dispose() => _game.Dispose();

    WorldRenderer world => _game.loop.world;

    void Render() => world.Render(_backend, Width, Height);

    /// <summary>
    /// The position is set in world space after parenting, so a parent's offset does not shift it.
    /// Model and material come last, so the renderer already exists when it is told of them.
    /// </summary>
    MeshRenderer RendererAt(Vector3 position, SceneObject? parent = null)
    {
        var obj = new SceneObject("Thing");
        if (parent is not null) obj.SetParent(parent, worldPositionStays: false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.transform.position = position;
        renderer.model = _box;
        renderer.material = _stone;
        return renderer;
    }

    /// <summary>
    /// Each name must match a case in the switch below letter for letter; the switch has no
    /// default, so an unmatched name would leave the scene unchanged.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "moved out of view", "moved within the view", "parent moved", "grandparent moved", "reparented",
        "rotated and scaled", "put on a layer the camera skips", "model swapped", "material swapped", "model rebuilt",
        "model removed", "disabled", "deactivated", "given a rect transform and moved", "destroyed",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeShowsInTheNextRender(string change)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // Every layer except 5, which the layer case then uses.
        camera.cullingMask = ~(1 << 5);
        var grandparent = new SceneObject("Grandparent");
        var parent = new SceneObject("Parent");
        parent.SetParent(grandparent);
        // The subject is in view at z = 10, as is a companion beside it; the third stands behind
        // the camera. That gives two instances drawn and one renderer culled before the change.
        var renderer = RendererAt(new Vector3(0, 0, 10), parent);
        RendererAt(new Vector3(-1, 0, 10));
        RendererAt(new Vector3(0, 0, -10));
        // Two renders first, so whatever the world keeps between frames is in place.
        Render();
        Render();
        Assert.Equal(new RenderStats(1, 2, 1, 1), world.lastFrame);
        bool drawn = true;
        // Culled means tested against the view and found outside. The renderer behind the camera
        // makes it 1 in each case, and only moving the subject out of view makes it 2.
        var culled = 1;
        switch (change)
        {
            case "moved out of view": renderer.transform.position = new Vector3(0, 0, -20); drawn = false; culled = 2; break;
            case "moved within the view": renderer.transform.position = new Vector3(1, 1, 12); break;
            case "parent moved": parent.transform.localPosition = new Vector3(0, 2, 3); break;
            // Turning about the origin swings the subject from (0, 0, 10) to about (1.7, 0, 9.8),
            // still in view, through two levels of parents.
            case "grandparent moved": grandparent.transform.localEulerAngles = new Vector3(0, 10, 0); break;
            case "reparented":
                var holder = new SceneObject("Holder");
                holder.transform.position = new Vector3(0, 0, 30);
                // The local pose (0, 0, 10) is kept under a holder at z = 30, so the subject jumps
                // to z = 40.
                renderer.sceneObject.SetParent(holder, worldPositionStays: false);
                break;
            case "rotated and scaled":
                renderer.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
                renderer.transform.localScale = new Vector3(2, 0.5f, 1);
                break;
            // A renderer on a skipped layer is left out before the view test, so it is neither
            // drawn nor culled. The same goes for one without a model, disabled or destroyed.
            case "put on a layer the camera skips": renderer.sceneObject.layer = 5; drawn = false; break;
            case "model swapped": renderer.model = _cone; break;
            case "material swapped": renderer.material = _wood; break;
            case "model rebuilt":
                _box.parts = [new ModelPart { shape = PrimitiveShape.Sphere }];
                // The renderer still holds the same model object, so the new shape can show only
                // if the rebuild itself is noticed.
                _box.Rebuild();
                break;
            case "model removed": renderer.model = null; drawn = false; break;
            case "disabled": renderer.enabled = false; drawn = false; break;
            case "deactivated": parent.SetActive(false); drawn = false; break;
            case "given a rect transform and moved":
                renderer.sceneObject.MakeRectTransform();
                // The transform is read again after the swap, so the move goes to the new one and
                // the world has to follow it there.
                renderer.transform.localPosition = new Vector3(2, 0, 15);
                break;
            case "destroyed": PlatformObject.Destroy(renderer); drawn = false; break;
        }

        Render();

        // The companion is always drawn, which makes 2 with the subject and 1 without.
        Assert.Equal(drawn ? 2 : 1, _backend.instancesDrawn);
        Assert.Equal(culled, world.lastFrame.renderersCulled);
        if (!drawn) return;
        // Single demands that exactly one draw has this mesh and material, so a draw left over
        // under the old pair would not satisfy it. The matrix is then looked up among that draw's
        // instances, where the companion may be too.
        var draw = Assert.Single(_backend.draws, d => ReferenceEquals(d.mesh, renderer.model!.mesh) && ReferenceEquals(d.material, renderer.material));
        Assert.Contains(renderer.transform.localToWorldMatrix, _backend.MatricesOf(draw).ToArray());
    }

    [Fact]
    public void ALongRunOfMixedChangesDrawsWhatAPlainLookAtTheSceneSays()
    {
        var random = new Random(20240611);
        var near = new SceneObject("Near").AddComponent<Camera>();
        var wide = new SceneObject("Wide").AddComponent<Camera>();
        // The higher depth puts this camera second, so near is view 0 and wide is view 1, the
        // order in which they are passed to the check.
        wide.depth = 1;
        wide.fieldOfView = 90f;
        wide.transform.position = new Vector3(0, 5, -5);
        var models = new[] { _box, _cone, new Model { name = "Tall", parts = [new ModelPart { shape = PrimitiveShape.Box, scale = new Vector3(1, 6, 1) }] } };
        var materials = new[] { _stone, _wood };
        var holders = Enumerable.Range(0, 6).Select(i => new SceneObject("Holder" + i)).ToList();
        // Holds the active renderers in the order they joined, which decides the order of
        // instances within a draw; the other list holds every living one, active or not.
        var registered = new List<MeshRenderer>();
        var renderers = new List<MeshRenderer>();

        void Spawn() => renderers.Add(RendererAt(RandomPoint(), holders[random.Next(holders.Count)]));

        // The renderers that left drop out; those that joined come last, several at once in the order they were made,
        // as a batch of objects waking together does.
        void Reconcile()
        {
            // Leavers are removed before joiners are added, and a renderer that returns goes to
            // the end instead of its old place.
            registered.RemoveAll(r => !r.isActiveAndEnabled);
            registered.AddRange(renderers.Where(r => r.isActiveAndEnabled && !registered.Contains(r)));
        }

        // Whole numbers, upper bounds excluded: x from -12 to 12, y from -6 to 6, z from -5 to 39,
        // so some points fall outside the views.
        Vector3 RandomPoint() => new(random.Next(-12, 13), random.Next(-6, 7), random.Next(-5, 40));

        for (int i = 0; i < 60; i++) Spawn();
        Reconcile();
        for (int step = 0; step < 300; step++)
        {
            // Counts down to and including zero, so each step makes one to four changes.
            for (int change = random.Next(4); change >= 0; change--)
            {
                var renderer = renderers[random.Next(renderers.Count)];
                switch (random.Next(12))
                {
                    case 0: renderer.transform.position = RandomPoint(); break;
                    case 1: holders[random.Next(holders.Count)].transform.position = RandomPoint() * 0.3f; break;
                    case 2: renderer.transform.localEulerAngles = new Vector3(random.Next(360), random.Next(360), 0); break;
                    // One time in six the model is taken away, which must drop the renderer
                    // without counting it as culled.
                    case 3: renderer.model = random.Next(6) == 0 ? null : models[random.Next(models.Length)]; break;
                    case 4: renderer.material = materials[random.Next(materials.Length)]; break;
                    case 5: renderer.sceneObject.layer = random.Next(3) == 0 ? 5 : 0; break;
                    case 6: renderer.enabled = !renderer.enabled; break;
                    case 7:
                        var holder = holders[random.Next(holders.Count)];
                        // Switches a whole group of renderers off or on at once, which is how
                        // several can join in one batch.
                        holder.SetActive(!holder.activeSelf);
                        break;
                    case 8:
                        // Taken off the list before it is destroyed and replaced at once, so the
                        // number of living renderers stays at 60 and no later pick finds a dead
                        // one.
                        renderers.Remove(renderer);
                        PlatformObject.DestroyImmediate(renderer.sceneObject);
                        Spawn();
                        break;
                    case 9: renderer.sceneObject.SetParent(holders[random.Next(holders.Count)]); break;
                    case 10: wide.transform.position = new Vector3(random.Next(-3, 4), 5, -5); break;
                    // Half the time near skips layer 5, where case 5 puts some renderers, while
                    // wide keeps its mask; the two views can then differ for the same renderer.
                    default: near.cullingMask = random.Next(2) == 0 ? ~0 : ~(1 << 5); break;
                }
                // Runs after each change, not once a step: a renderer switched off and on within
                // one step has left and rejoined, and so moves to the end of the order.
                Reconcile();
            }

            Render();

            AssertDrawnAsTheSceneSays(registered, [near, wide], step);
        }
    }

    /// <summary>Each view's draws and the culled count, worked out from the renderers in the order they registered.</summary>
    void AssertDrawnAsTheSceneSays(List<MeshRenderer> registered, Camera[] cameras, int step)
    {
        var expected = new List<(int view, Mesh mesh, Material material, Matrix4x4 matrix)>();
        int culled = 0;
        for (int view = 0; view < cameras.Length; view++)
        {
            var camera = cameras[view];
            var frustum = Frustum.FromMatrix(camera.worldToCameraMatrix * camera.ProjectionFor((float)Width / Height));
            foreach (var renderer in registered)
            {
                if ((camera.cullingMask & (1 << renderer.sceneObject.layer)) == 0 || renderer.model is null || renderer.material is null) continue;
                if (!frustum.Intersects(renderer.worldBounds))
                {
                    // Counted once for each view, so a renderer outside both cameras adds 2.
                    culled++;
                    continue;
                }
                expected.Add((view, renderer.model.mesh, renderer.material, renderer.transform.localToWorldMatrix));
            }
        }
        // LINQ ordering is stable, so instances with the same view, material and mesh keep the
        // order in which they registered.
        var ordered = expected
            .OrderBy(e => e.view).ThenBy(e => e.material.instanceId).ThenBy(e => e.mesh.id)
            .ToList();
        // Opens each draw into one entry per instance, in the shape of the expected list. The
        // comparison is of instances and their order, not of how they were grouped into draws.
        var actual = _backend.draws
            .SelectMany(d => _backend.MatricesOf(d).ToArray().Select(m => (d.viewIndex, d.mesh, d.material, m)))
            .ToList();

        // Matrices are compared exactly, without tolerance: both sides come from the same
        // transforms, so any difference means an old pose was drawn.
        Assert.True(ordered.SequenceEqual(actual), $"step {step}: expected {ordered.Count} instances, drew {actual.Count}");
        Assert.Equal(culled, world.lastFrame.renderersCulled);
    }

    [Fact]
    public void ASceneWithMovingRenderersRendersWithoutAllocating()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var holder = new SceneObject("Walker");
        // A grid 20 wide and 15 high, x from -10 to 9 and y from -7 to 7, at z = 20. Every third
        // renderer hangs below the holder, which still stands at the origin.
        var renderers = Enumerable.Range(0, 300).Select(i => RendererAt(new Vector3(i % 20 - 10, i / 20 - 7, 20), i % 3 == 0 ? holder : null)).ToArray();
        void Step(int frame)
        {
            // Alternates between x = 0 and x = 1, so a hundred children move each frame without
            // drifting away; every seventh renderer also turns by itself.
            holder.transform.position = new Vector3(frame % 2, 0, 0);
            for (int i = 0; i < renderers.Length; i += 7) renderers[i].transform.localEulerAngles = new Vector3(0, frame * 10, 0);
            Render();
        }
        // Two steps run unmeasured so that buffers grow and code is compiled first; between them
        // they visit both holder positions.
        Step(0);
        Step(1);

        // The counter covers this thread alone, so other tests running at the same time do not
        // disturb it. It is read again before any assertion, since those may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 2; frame < 12; frame++) Step(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // With one camera each of the 300 is either drawn or culled, so the zero was not reached
        // by skipping renderers.
        Assert.Equal(300, world.lastFrame.instancesDrawn + world.lastFrame.renderersCulled);
    }

    [Fact]
    public void ModelAndMaterialStayContentFieldsAndCloneWithTheirObject()
    {
        // Checks names and order both: renaming, adding or reordering a planned field breaks this
        // list.
        Assert.Equal(["model", "material", "_sharedMaterials"], FieldPlan.For(typeof(MeshRenderer)).fields.Select(f => f.name));

        var template = SceneObject.CreateDormant("Template");
        var source = template.AddComponent<MeshRenderer>();
        source.model = _cone;
        source.material = _wood;
        // Same, not equal, is asked for below: the clone has to refer to the very model and
        // material of its source instead of copies.
        var copy = ObjectCloner.CloneTree(template, out _).GetComponent<MeshRenderer>()!;

        Assert.Same(_cone, copy.model);
        Assert.Same(_wood, copy.material);
    }
}
