/*
 * Follows a material's named vectors from being set to being copied, drawn and loaded from
 * content. The first tests work on Material alone: lookup, replacement, refused names and
 * independence of copies. The draw test renders through a RecordingRenderBackend and asks it what
 * each draw used. The last two write JSON into the fixture's content directory, one loading it and
 * the other running ContentValidator over it.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering;

public sealed class MaterialVectorTests : IDisposable
{
    /// <summary>
    /// The same four numbers, in the same order, are written in the JSON of the content test below.
    /// </summary>
    static readonly Vector4 s_plane = new(0f, 1f, 0f, -2.5f);

    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AVectorIsReadBackByItsNameAndSettingItAgainReplacesIt()
    {
        var material = new Material { name = "Stone" };
        // A failed lookup also sets its out value to zero, and GetVector returns that zero for a
        // missing name without throwing.
        Assert.False(material.TryGetVector(Material.ClipPlane, out var none));
        Assert.Equal(Vector4.Zero, none);

        material.SetVector(Material.ClipPlane, s_plane);
        material.SetVector("_Tint", Vector4.One);
        material.SetVector(Material.ClipPlane, 2f * s_plane);

        Assert.Equal(2f * s_plane, material.GetVector(Material.ClipPlane));
        Assert.Equal(Vector4.Zero, material.GetVector("_plane")); // names are case-sensitive, as shaders read them
        // Replacing a vector keeps its place: the plane, set first and again last, is still listed
        // before the tint.
        Assert.Equal([Material.ClipPlane, "_Tint"], material.vectors.Select(v => v.name));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void ANamelessVectorIsRefusedBothWays(string? name)
    {
        var material = new Material();

        // ThrowsAny also accepts derived exceptions, so null may raise ArgumentNullException and
        // the empty name a plain ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => material.SetVector(name!, s_plane));
        Assert.ThrowsAny<ArgumentException>(() => material.TryGetVector(name!, out _));
        Assert.Empty(material.vectors);
    }

    // A copy carries the vectors as they are, and from then on each keeps its own: clipping one copy must not
    // clip every model sharing the original.
    [Fact]
    public void ACopyKeepsTheVectorsAndChangesToEitherStayTheirOwn()
    {
        var original = new Material { name = "Stone" };
        original.SetVector(Material.ClipPlane, s_plane);

        var copy = PlatformObject.Instantiate(original);
        copy.SetVector(Material.ClipPlane, Vector4.UnitY);
        copy.SetVector("_Tint", Vector4.One);

        // The copy replaced one vector and added another, so the original must still hold its own
        // value and a count of 1.
        Assert.Equal((s_plane, 1), (original.GetVector(Material.ClipPlane), original.vectors.Count));
        Assert.Equal((Vector4.UnitY, 2), (copy.GetVector(Material.ClipPlane), copy.vectors.Count));
    }

    // The headless record keeps what each draw used, even after the material changes.
    [Fact]
    public void EachDrawIsRecordedWithTheVectorsItsMaterialHeldThen()
    {
        var backend = new RecordingRenderBackend();
        new SceneObject("Camera").AddComponent<Camera>();
        var clipped = new Material { name = "Clipped" };
        clipped.SetVector(Material.ClipPlane, s_plane);
        var plain = new Material { name = "Plain" };
        var box = new Model { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
        foreach (var (material, x) in new[] { (clipped, -1f), (plain, 1f) })
        {
            var renderer = new SceneObject(material.name).AddComponent<MeshRenderer>();
            // Side by side, ten units along +Z from a camera left in its default pose, so that
            // both are drawn.
            renderer.transform.position = new Vector3(x, 0f, 10f);
            (renderer.model, renderer.material) = (box, material);
        }

        _game.loop.world.Render(backend, 1080, 1920);
        // Must come after Render and before the record is read: a backend that kept only a
        // reference to the material would now report zero.
        clipped.SetVector(Material.ClipPlane, Vector4.Zero);

        // ToDictionary throws on a repeated key, so this also requires that each material was
        // drawn just once.
        var draws = backend.draws.ToDictionary(d => d.material.name);
        Assert.True(backend.TryGetVector(draws["Clipped"], Material.ClipPlane, out var recorded));
        Assert.Equal(s_plane, recorded);
        Assert.False(backend.TryGetVector(draws["Plain"], Material.ClipPlane, out _));
        // A draw without vectors gives an empty result, not an error.
        Assert.Equal(0, backend.VectorsOf(draws["Plain"]).Length);
    }

    [Fact]
    public void ContentGivesAMaterialItsVectors()
    {
        _game.WriteContent("assets/Rising.json", """
            { "$type": "Platform.Rendering.Material", "$name": "Rising",
              "_vectors": [ { "name": "_Plane", "value": [0, 1, 0, -2.5] } ] }
            """);

        var errors = _game.loop.LoadContent(logEach: false);

        // Passing the errors as the message makes a failed load say what was wrong with the
        // content.
        Assert.True(errors.count == 0, errors.ToString());
        Assert.Equal(s_plane, _game.loop.assets.Get<Material>("Rising").GetVector(Material.ClipPlane));
    }

    /// <summary>
    /// An empty refusedAt means the vectors are accepted. For a repeated name the error points at
    /// the later entry, index 1, and not at the one it repeats.
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "_Plane", "value": [0, 1, 0, 0] }, { "name": "_Tint", "value": [1, 1, 1, 1] } ]""", "")]
    [InlineData("""[ { "value": [0, 1, 0, 0] } ]""", "/_vectors/0/name")]
    [InlineData("""[ { "name": "", "value": [0, 1, 0, 0] } ]""", "/_vectors/0/name")]
    [InlineData("""[ { "name": "_Plane", "value": [0, 1, 0, 0] }, { "name": "_Plane", "value": [0, 1, 0, 1] } ]""", "/_vectors/1/name")]
    public void EveryVectorOfAMaterialInContentHasANameOfItsOwn(string vectors, string refusedAt)
    {
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert a
        // value.
        _game.WriteContent("assets/materials/Rising.json", $$"""
            { "$type": "Platform.Rendering.Material", "$name": "Rising", "_vectors": {{vectors}} }
            """);

        var errors = ContentValidator.Validate(_game.contentDirectory);

        Assert.DoesNotContain(errors.errors, e => e.message.StartsWith("content rule", StringComparison.Ordinal));
        // Reduces each error about this material to its file and JSON path, so the wording after
        // the prefix can change without breaking the test.
        var refused = errors.errors.Where(e => e.message.StartsWith("material \"Rising\"", StringComparison.Ordinal)).Select(e => $"{e.file} {e.jsonPath}");
        Assert.Equal(refusedAt.Length == 0 ? [] : [$"assets/materials/Rising.json {refusedAt}"], refused);
    }
}
