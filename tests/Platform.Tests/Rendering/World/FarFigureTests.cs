using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

/// <summary>
/// A figure of four parts in two materials under an orthographic camera looking down. The test screen is 960
/// pixels tall, so a 0.5-unit figure is 8 pixels tall, the far line, at size 30: below it the parts are drawn, above
/// it one merged figure, one instance per material.
/// </summary>
public sealed class FarFigureTests : IDisposable
{
    const float Near = 29.5f;
    const float Far = 30.5f;

    readonly SceneFixture _game = new();
    readonly Camera _camera;
    readonly Model _box = new() { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box, scale = new Vector3(0.1f) }] };
    readonly Model _ball = new() { name = "Ball", parts = [new ModelPart { shape = PrimitiveShape.Sphere, scale = new Vector3(0.12f), rotation = new Vector3(0f, 45f, 0f) }] };
    readonly Material _cloth = new() { name = "Cloth" };
    readonly Material _skin = new() { name = "Skin" };

    public FarFigureTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.orthographicSize = Near;
        _camera.transform.position = new Vector3(0f, 10f, 0f);
        _camera.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
    }

    public void Dispose() => _game.Dispose();

    RecordingRenderBackend backend => _game.host.renderBackend;

    /// <summary>A body with a turned, scaled head in skin and two legs; the figure made from all four.</summary>
    FarFigure Figure(Vector3 position, Vector3? headScale = null)
    {
        var root = SceneObject.CreateDormant("Walker");
        root.transform.position = position;
        var model = SceneObject.CreateDormant("Model");
        model.SetParent(root, worldPositionStays: false);
        model.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        MeshRenderer Part(string name, SceneObject parent, Vector3 at, Model shape, Material material)
        {
            var part = SceneObject.CreateDormant(name);
            part.SetParent(parent, worldPositionStays: false);
            part.transform.localPosition = at;
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.model = shape;
            renderer.material = material;
            return renderer;
        }
        var bodyPart = Part("Body", model, new Vector3(0f, 0.12f, 0f), _box, _cloth);
        var head = Part("Head", bodyPart.sceneObject, new Vector3(0f, 0.27f, 0f), _ball, _skin);
        head.transform.localEulerAngles = new Vector3(10f, 30f, 0f);
        head.transform.localScale = headScale ?? new Vector3(1.5f);
        var figure = root.AddComponent<FarFigure>();
        figure.farHeight = 0.5f;
        figure.parts =
        [
            bodyPart, head,
            Part("LegL", model, new Vector3(-0.045f, 0.12f, 0f), _box, _cloth),
            Part("LegR", model, new Vector3(0.045f, 0.12f, 0f), _box, _cloth),
        ];
        // Made from the dormant rig as content is.
        return PlatformObject.Instantiate(root).GetComponent<FarFigure>()!;
    }

    // What was drawn: each draw's mesh, material and instance count.
    List<(Mesh mesh, string material, int instances)> Draws() =>
        [.. backend.draws.Select(d => (d.mesh, d.material.name, d.instanceCount))];

    static bool PartsShown(FarFigure figure) => figure.parts.All(p => p.enabled);

    public static TheoryData<float, float, bool, bool> Zooms => new()
    {
        { Near, Far, false, true },      // across the line outwards
        { Far, Near, true, false },      // and back in
        { 11f, 60f, false, true },
        { 60f, 4f, true, false },
        { 29.9f, 29.95f, false, false }, // near on both sides of a small zoom
        { 30.1f, 45f, true, true },      // far on both
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void TheFigureIsOneDrawPerMaterialExactlyWhileFar(float before, float after, bool farBefore, bool farAfter)
    {
        var figure = Figure(Vector3.Zero);
        _camera.orthographicSize = before;
        _game.RunFrames(2);
        AssertDrawn(figure, farBefore);

        _camera.orthographicSize = after;
        _game.RunFrame();
        AssertDrawn(figure, farAfter);
    }

    void AssertDrawn(FarFigure figure, bool far)
    {
        Assert.Equal(far, figure.isFar);
        Assert.Equal(!far, PartsShown(figure));
        Assert.Equal(far, figure.figureRenderer?.enabled ?? false);
        var draws = Draws();
        if (far)
            Assert.Equal([("Cloth", 1), ("Skin", 1)], draws.Select(d => (d.material, d.instances)).OrderBy(d => d.material));
        else
            Assert.Equal(4, draws.Sum(d => d.instances));
    }

    [Fact]
    public void AFigureMadeWhileZoomedOutIsFarFromItsFirstDrawnFrame()
    {
        _camera.orthographicSize = Far;
        _game.RunFrame();

        var figure = Figure(new Vector3(1f, 0f, 1f));
        _game.RunFrame();

        AssertDrawn(figure, far: true);
    }

    public enum Ending { Disabled, Deactivated, Destroyed, DisabledAndEnabledAgain }

    [Theory]
    [InlineData(Ending.Disabled)]
    [InlineData(Ending.Deactivated)]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.DisabledAndEnabledAgain)]
    public void AFarFigureTurnedOffGivesItsPartsBack(Ending ending)
    {
        var figure = Figure(Vector3.Zero);
        var other = Figure(new Vector3(2f, 0f, 0f));
        _camera.orthographicSize = Far;
        _game.RunFrame();
        var parts = figure.parts.ToList();

        switch (ending)
        {
            case Ending.Disabled: figure.enabled = false; break;
            case Ending.Deactivated: figure.sceneObject.SetActive(false); break;
            case Ending.Destroyed: PlatformObject.Destroy(figure.sceneObject); break;
            case Ending.DisabledAndEnabledAgain: figure.enabled = false; figure.enabled = true; break;
        }
        _game.RunFrame();

        if (ending == Ending.DisabledAndEnabledAgain)
        {
            // Back far, and batched with the other: one instance each per material.
            Assert.True(figure.isFar);
            Assert.False(PartsShown(figure));
            Assert.Equal([("Cloth", 2), ("Skin", 2)], Draws().Select(d => (d.material, d.instances)).OrderBy(d => d.material));
            return;
        }
        Assert.False(figure.isFar);
        if (ending != Ending.Destroyed) Assert.All(parts, p => Assert.True(p.enabled));
        // Only the other figure draws: a disabled one shows its parts, which are near rules' business again.
        int drawn = ending == Ending.Disabled ? 4 : 0;
        Assert.Equal(2 + drawn, Draws().Sum(d => d.instances));
        Assert.True(other.isFar);
    }

    [Fact]
    public void TheFarFigureStandsWhereTheWalkerIsInItsRestPose()
    {
        var figure = Figure(new Vector3(3f, 0f, -2f));
        var toWalker = Matrix4x4.Invert(figure.transform.localToWorldMatrix, out var inverse) ? inverse : default;
        var rest = figure.parts.SelectMany(part =>
            part.model!.mesh.positions.Select(p => Vector3.Transform(p, part.transform.localToWorldMatrix * toWalker))).ToList();
        _camera.orthographicSize = Far;
        _game.RunFrame();
        // Moved and turned while far, a leg swung: the merged figure goes with the walker and keeps its rest pose.
        figure.transform.position = new Vector3(-1f, 0f, 4f);
        figure.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        figure.parts[2].transform.localEulerAngles = new Vector3(25f, 0f, 0f);
        _game.RunFrame();

        var drawnAt = backend.draws.Select(d => backend.MatricesOf(d)[0]).Distinct();
        Assert.Equal([figure.transform.localToWorldMatrix], drawnAt);
        AssertSamePoints(rest, figure.figureRenderer!.model!.mesh.positions);
    }

    [Theory]
    [InlineData(true, false)]   // a new skin while far
    [InlineData(true, true)]    // a new body model (the next era) while far
    [InlineData(false, false)]  // either while near, seen on going far
    [InlineData(false, true)]
    public void TheMergedFigureFollowsItsPartsModelsAndMaterials(bool whileFar, bool newModel)
    {
        var figure = Figure(Vector3.Zero);
        var plain = Figure(new Vector3(2f, 0f, 0f));
        var tan = new Material { name = "Tan" };
        var tall = new Model { name = "Tall", parts = [new ModelPart { shape = PrimitiveShape.Box, scale = new Vector3(0.1f, 0.3f, 0.1f) }] };
        _camera.orthographicSize = whileFar ? Far : Near;
        _game.RunFrame();

        if (newModel) figure.parts[0].model = tall;
        else figure.parts[1].sharedMaterials = [tan];
        _camera.orthographicSize = Far;
        _game.RunFrame();

        var renderer = figure.figureRenderer!;
        Assert.Equal(newModel ? ["Cloth", "Skin"] : ["Cloth", "Tan"], renderer.sharedMaterials.Select(m => m!.name));
        Assert.Equal(newModel, !ReferenceEquals(renderer.model, plain.figureRenderer!.model));
        var body = newModel ? tall : _box;
        Assert.Equal(body.mesh.vertexCount + _ball.mesh.vertexCount + 2 * _box.mesh.vertexCount, renderer.model!.mesh.vertexCount);
        // The new skin keeps the head's mesh, so both heads still draw as one batch of the skin's mesh.
        if (!newModel) Assert.Same(renderer.model.SlotMesh(1), plain.figureRenderer.model!.SlotMesh(1));
    }

    [Fact]
    public void APartThatCannotBeMergedLeavesTheFigureDrawnInParts()
    {
        // The head stretched unevenly over the ball's turn: no single primitive placement says that.
        var figure = Figure(Vector3.Zero, headScale: new Vector3(1f, 2f, 1f));
        _camera.orthographicSize = Far;

        _game.RunFrames(3);

        Assert.False(figure.isFar);
        Assert.True(PartsShown(figure));
        Assert.Equal(4, Draws().Sum(d => d.instances));
        Assert.Single(_game.log.At(LogLevel.Warning), e => e.message.Contains("Far figure of Walker") && e.message.Contains("unevenly"));
    }

    static void AssertSamePoints(IEnumerable<Vector3> expected, IEnumerable<Vector3> actual)
    {
        var a = expected.ToList();
        var b = actual.ToList();
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
            Assert.True(Vector3.Distance(a[i], b[i]) < 1e-4f, $"Point {i}: expected {a[i]}, merged {b[i]}.");
    }
}
