/*
 * Exercises a mesh renderer's material slots from four sides: the array that code reads and
 * writes, the batches the world draws, the JSON that content supplies, and cloning. Most tests
 * build figures from one shared three-slot model, render them into a recording backend and compare
 * what it recorded. The camera made in the constructor must exist before a render, and figures
 * stand ten units along z from the origin. The content tests write JSON into the fixture's
 * directory first, then load or validate it.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

/// <summary>A mesh renderer's ordered material slots: how code and content set them, and how the world batches them.</summary>
public sealed class MaterialSlotTests : IDisposable
{
    readonly SceneFixture _game = new();
    readonly RecordingRenderBackend _backend = new();
    readonly Material _skin = new() { name = "Skin" };
    readonly Material _cloth = new() { name = "Cloth" };
    readonly Material _hair = new() { name = "Hair" };
    readonly Material _gold = new() { name = "Gold" };

    // A body in slot 0, a coat in slot 1 and a cap in slot 2.
    readonly Model _figure = new()
    {
        name = "Figure",
        parts =
        [
            new ModelPart { shape = PrimitiveShape.Sphere },
            new ModelPart { shape = PrimitiveShape.Box, slot = 1 },
            new ModelPart { shape = PrimitiveShape.Cone, slot = 2, position = new Vector3(0f, 1f, 0f) },
        ],
    };

    /// <summary>
    /// Field initializers run before this body, so the fixture already exists when the camera is
    /// created.
    /// </summary>
    public MaterialSlotTests() => new SceneObject("Camera").AddComponent<Camera>();

    public void Dispose() => _game.Dispose();

    void Render() => _game.loop.world.Render(_backend, 1080, 1920);

    /// <summary>
    /// The figure's three-part model goes on whatever the number of slots passed, so a caller can
    /// give fewer or more materials than the model has parts, or null for an empty slot.
    /// </summary>
    MeshRenderer Figure(float x, params Material?[] slots)
    {
        var renderer = new SceneObject("Figure").AddComponent<MeshRenderer>();
        renderer.transform.position = new Vector3(x, 0f, 10f);
        renderer.model = _figure;
        renderer.sharedMaterials = slots;
        return renderer;
    }

    /// <summary>The last render's draws as (slot of the figure's mesh, material name, instances), in a fixed order.</summary>
    (int slot, string material, int instances)[] Draws() =>
        _backend.draws
            .Select(d => (slot: Enumerable.Range(0, _figure.slotCount).First(s => ReferenceEquals(_figure.SlotMesh(s), d.mesh)), d.material.name, d.instanceCount))
            .OrderBy(d => d.slot).ThenBy(d => d.name)
            .ToArray();

    [Fact]
    public void ASlotIsChangedByReadingTheArrayReplacingOneAndWritingItBack()
    {
        var renderer = Figure(0f, _skin, _cloth, _hair);

        var slots = renderer.sharedMaterials;
        slots[1] = _gold;
        Assert.Same(_cloth, renderer.GetSharedMaterial(1)); // what was read is a copy
        renderer.sharedMaterials = slots;
        slots[2] = _gold;                                 // and so is what was written

        Assert.Equal([_skin, _gold, _hair], renderer.sharedMaterials);
        // The single material property is a view of slot 0: it reads the first entry, and setting
        // it replaces that entry while slots 1 and 2 keep theirs.
        Assert.Same(_skin, renderer.material);
        renderer.material = _gold;
        Assert.Equal([_gold, _gold, _hair], renderer.sharedMaterials);
        // Index 3 is one past the last of three slots; asking for it gives null rather than
        // throwing.
        Assert.Equal((3, null), (renderer.materialCount, renderer.GetSharedMaterial(3)));
    }

    /// <summary>
    /// Each row gives the slots of two figures, then the expected draws as "slot material
    /// instances" joined by bars. With Cloth on one figure and Gold on the other in slot 1, that
    /// slot splits into two draws of one instance, while slots 0 and 2 still draw both figures
    /// together.
    /// </summary>
    [Theory]
    [InlineData("a material per slot", "Skin,Cloth,Hair", "Skin,Cloth,Hair", "0 Skin 2|1 Cloth 2|2 Hair 2")]
    [InlineData("an empty slot leaves its part out", "Skin,-,Hair", "Skin,-,Hair", "0 Skin 2|2 Hair 2")]
    [InlineData("fewer slots than parts leave the rest out", "Skin,Cloth", "Skin,Cloth", "0 Skin 2|1 Cloth 2")]
    [InlineData("slots past the model's are not drawn", "Skin,Cloth,Hair,Gold", "Skin,Cloth,Hair,Gold", "0 Skin 2|1 Cloth 2|2 Hair 2")]
    [InlineData("one figure's slot changed makes a batch of its own", "Skin,Cloth,Hair", "Skin,Gold,Hair", "0 Skin 2|1 Cloth 1|1 Gold 1|2 Hair 2")]
    [InlineData("slot 0 alone", "Skin", "Skin", "0 Skin 2")]
    [InlineData("no material at all draws nothing", "-", "-", "")]
    public void EachSlotIsOneBatchSharedByEveryRendererWithThatMaterial(string _, string first, string second, string expected)
    {
        Figure(0f, Materials(first));
        Figure(1f, Materials(second));

        Render();

        Assert.Equal(expected, string.Join("|", Draws().Select(d => $"{d.slot} {d.material} {d.instances}")));
        // The world's own count of draw calls must agree with what the backend received, so a
        // skipped slot may not be counted either.
        Assert.Equal(_backend.draws.Count, _game.loop.world.lastFrame.drawCalls);
    }

    /// <summary>
    /// A name that matches none of the four materials becomes null, which is how "-" in a row
    /// stands for an empty slot.
    /// </summary>
    Material?[] Materials(string names) =>
        names.Split(',').Select(n => new[] { _skin, _cloth, _hair, _gold }.FirstOrDefault(m => m.name == n)).ToArray();

    [Fact]
    public void ManyFiguresDrawInOneCallPerSlotAndAChangedSlotShowsInTheNextRender()
    {
        var figures = Enumerable.Range(0, 20).Select(i => Figure(i * 0.1f, _skin, _cloth, _hair)).ToArray();
        Render();
        Assert.Equal([(0, "Skin", 20), (1, "Cloth", 20), (2, "Hair", 20)], Draws());

        // The getter hands out a copy, so the change takes effect only when the array is assigned
        // back.
        var slots = figures[3].sharedMaterials;
        slots[2] = _gold;
        figures[3].sharedMaterials = slots;
        // Setting the material to null empties slot 0 alone: figure 4 leaves the Skin batch, which
        // falls to 19, but still counts among the 20 Cloth and 19 Hair instances. The one missing
        // from Hair is figure 3, now drawn with Gold.
        figures[4].material = null;
        Render();

        Assert.Equal([(0, "Skin", 19), (1, "Cloth", 20), (2, "Gold", 1), (2, "Hair", 19)], Draws());
    }

    [Fact]
    public void AModelWithoutSlotsStaysOneMeshAndAPartsSlotCullsByTheWholeModel()
    {
        var plain = new Model { name = "Plain", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
        Assert.Equal(1, plain.slotCount);
        // With a single slot no separate mesh is built: slot 0 is the whole model's mesh, the same
        // object.
        Assert.Same(plain.mesh, plain.SlotMesh(0));

        Assert.Equal(3, _figure.slotCount);
        // Splitting by slot must neither lose nor duplicate vertices, so the three slot meshes add
        // up to the whole mesh.
        Assert.Equal(_figure.mesh.vertexCount, Enumerable.Range(0, 3).Sum(s => _figure.SlotMesh(s).vertexCount));
        // The body is below the view and the cap (a unit up) inside it: the renderer is culled by the whole model's
        // box, not by its first slot's part.
        var figure = Figure(0f, _skin, null, _hair);
        // The null in slot 1 leaves just the body and the cap to draw. Culling by the body's own
        // box would drop the figure, and both draws would be missing.
        figure.transform.position = new Vector3(0f, -6.3f, 10f);
        Render();
        Assert.Equal([(0, "Skin", 1), (2, "Hair", 1)], Draws());
    }

    [Fact]
    public void APartNamingASlotPastTheLimitKeepsItsRendererUndrawnAndIsLoggedOnce()
    {
        // Slots count from zero, so MaxSlots itself is the first index out of range.
        var broken = new Model { name = "Broken", parts = [new ModelPart { shape = PrimitiveShape.Box, slot = Model.MaxSlots }] };
        var renderer = Figure(0f, _skin);
        renderer.model = broken;

        Render();
        // The second render is what proves the logging rule: an exception reported per frame would
        // leave two entries naming the model.
        Render();

        Assert.Empty(_backend.draws);
        Assert.Single(_game.log.At(LogLevel.Exception), e => e.message.Contains("Broken"));
    }

    [Fact]
    public void ContentGivesOneMaterialTheOldWayOrListsTheSlots()
    {
        _game.WriteContent("assets/Skin.json", """{ "$type": "Platform.Rendering.Material", "$name": "Skin" }""");
        _game.WriteContent("assets/Cloth.json", """{ "$type": "Platform.Rendering.Material", "$name": "Cloth" }""");
        // The first object uses the single "material" key, which fills slot 0 of a one-entry
        // array. The second lists its slots, and the null in the middle must survive loading,
        // because dropping it would move Skin from slot 2 to slot 1.
        _game.WriteContent("scenes/Figures.scene.json", """
            { "objects": [
              { "name": "Old", "components": [ { "$type": "Platform.Rendering.MeshRenderer", "material": { "$asset": "Skin" } } ] },
              { "name": "Listed", "components": [ { "$type": "Platform.Rendering.MeshRenderer",
                "_sharedMaterials": [ { "$asset": "Cloth" }, null, { "$asset": "Skin" } ] } ] }
            ] }
            """);
        // Loading must report no errors before the scene is opened, since the scene's references
        // are then compared with the loaded assets by identity.
        Assert.Equal(0, _game.loop.LoadContent(logEach: false).count);
        var scene = SceneManager.LoadScene("Figures")!;
        var (old, listed) = (Renderer(scene, "Old"), Renderer(scene, "Listed"));
        var (skin, cloth) = (_game.loop.assets.Get<Material>("Skin"), _game.loop.assets.Get<Material>("Cloth"));

        Assert.Equal([skin], old.sharedMaterials);
        Assert.Equal([cloth, null, skin], listed.sharedMaterials);
        Assert.Same(cloth, listed.material);
        Assert.Empty(_game.log.At(LogLevel.Error));
    }

    /// <summary>
    /// Only slot 0 is compared between the two keys. Cloth against a list starting with Skin is
    /// refused; Skin against Skin, Cloth is accepted although the list is longer, and so is the
    /// single key by itself.
    /// </summary>
    [Theory]
    [InlineData("\"material\": { \"$asset\": \"Cloth\" }, \"_sharedMaterials\": [ { \"$asset\": \"Skin\" } ]", true)]
    [InlineData("\"material\": { \"$asset\": \"Skin\" }, \"_sharedMaterials\": [ { \"$asset\": \"Skin\" }, { \"$asset\": \"Cloth\" } ]", false)]
    [InlineData("\"material\": { \"$asset\": \"Skin\" }", false)]
    public void ContentNamingBothWaysMustAgreeOnSlotZero(string fields, bool refused)
    {
        _game.WriteContent("assets/Skin.json", """{ "$type": "Platform.Rendering.Material", "$name": "Skin" }""");
        _game.WriteContent("assets/Cloth.json", """{ "$type": "Platform.Rendering.Material", "$name": "Cloth" }""");
        // The doubled dollar sign makes single braces literal JSON, so only the doubled braces
        // around fields are filled in.
        _game.WriteContent("templates/Figure.template.json", $$"""
            { "name": "Figure", "children": [ { "name": "Body", "components": [ { "$type": "Platform.Rendering.MeshRenderer", {{fields}} } ] } ] }
            """);

        var errors = ContentValidator.Validate(_game.contentDirectory);

        // A refusal must be exactly one error, located by file and by the path of the object that
        // holds the renderer, here the child Body.
        Assert.Equal(refused ? ["templates/Figure.template.json /Figure/Body"] : [], errors.errors.Select(e => $"{e.file} {e.jsonPath}"));
    }

    /// <summary>
    /// Looks among root objects only, and Single throws if the name is missing or used twice.
    /// </summary>
    static MeshRenderer Renderer(Scene scene, string name) =>
        scene.GetRootObjects().Single(o => o.name == name).GetComponent<MeshRenderer>()!;

    [Fact]
    public void ACloneHasSlotsOfItsOwn()
    {
        var template = SceneObject.CreateDormant("Template");
        var source = template.AddComponent<MeshRenderer>();
        source.sharedMaterials = [_skin, _cloth];
        var copy = ObjectCloner.CloneTree(template, out _).GetComponent<MeshRenderer>()!;

        // Writing slot 0 of the copy would show up in the source if cloning had shared the array;
        // slot 1 must still carry over to the copy.
        copy.material = _gold;

        Assert.Equal([_skin, _cloth], source.sharedMaterials);
        Assert.Equal([_gold, _cloth], copy.sharedMaterials);
    }
}
