/*
 * Checks that a recorded frame's matrices stay as drawn while the scene changes, and are replaced
 * by the next render. Each case renders twelve things, takes a snapshot of the recorded matrices,
 * applies one change or all of them, and reads the recording again before rendering once more. The
 * order matters: the second reading must come after the change and before the next render.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

/// <summary>
/// The recording keeps the world renderer's own arrays of drawn matrices rather than copies: what a frame drew must
/// still read as drawn after the scene changed, until the next frame begins, and then read as that frame's.
/// </summary>
public sealed class RecordedMatricesTests : IDisposable
{
    readonly SceneFixture _game = new();
    readonly RecordingRenderBackend _backend = new();
    readonly Model _box = new() { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
    readonly Material _stone = new() { name = "Stone" };
    readonly Material _wood = new() { name = "Wood" };

    public void Dispose() => _game.Dispose();

    WorldRenderer world => _game.loop.world;

    MeshRenderer Thing(Vector3 position)
    {
        var renderer = new SceneObject("Thing").AddComponent<MeshRenderer>();
        renderer.transform.localPosition = position;
        renderer.model = _box;
        renderer.material = _stone;
        return renderer;
    }

    void Render() => world.Render(_backend, 540, 960);

    /// <summary>
    /// ToArray copies the matrices at the moment of the call, so an earlier result stays fixed
    /// while a later call reads the recording afresh.
    /// </summary>
    List<(int view, string material, Matrix4x4 matrix)> Drawn() =>
        _backend.draws.SelectMany(d => _backend.MatricesOf(d).ToArray().Select(m => (d.viewIndex, d.material.name, m))).ToList();

    [Theory]
    [InlineData("moved")]
    [InlineData("moved out of view")]
    [InlineData("destroyed")]
    [InlineData("disabled")]
    [InlineData("added")]
    [InlineData("material swapped")]
    [InlineData("another camera drawn on request")]
    [InlineData("everything at once")]
    public void AFramesMatricesReadAsDrawnUntilTheNextFrame(string change)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // Integer arithmetic lays the things out in a 4 by 3 grid, x from -2 to 1 and y from -1 to
        // 1; thing 5 sits at (-1, 0, 10).
        var things = Enumerable.Range(0, 12).Select(i => Thing(new Vector3(i % 4 - 2, i / 4 - 1, 10))).ToList();
        Render();
        things[3].transform.position += Vector3.UnitX;
        Render();
        var drawn = Drawn();
        // All twelve must be in view at first, or a change to an undrawn thing would prove
        // nothing.
        Assert.Equal(12, drawn.Count);

        // Each change picks a different thing, so all of them can be applied together without one
        // hiding another.
        bool all = change == "everything at once";
        if (all || change == "moved") things[5].transform.position += new Vector3(0.5f, 0, 0);
        if (all || change == "moved out of view") things[0].transform.position = new Vector3(0, 0, -40);
        if (all || change == "destroyed") PlatformObject.DestroyImmediate(things[1].sceneObject);
        if (all || change == "disabled") things[2].enabled = false;
        if (all || change == "added") things.Add(Thing(new Vector3(0, 0, 9)));
        if (all || change == "material swapped") things[4].material = _wood;
        if (all || change == "another camera drawn on request")
        {
            var other = new SceneObject("Other").AddComponent<Camera>();
            // Disabled, this camera takes no part in the ordinary renders and is drawn only by the
            // explicit call. That call records into another backend, so the first recording can
            // change only through what the world renderer itself holds.
            other.enabled = false;
            other.targetTexture = new RenderTexture(54, 96);
            world.RenderCamera(new RecordingRenderBackend(), other);
        }

        Assert.Equal(drawn, Drawn());
        // The next frame reads as that frame: each renderer in view at its transform's matrix now.
        Render();
        // The alive check comes first so that a destroyed renderer's transform is not read.
        // Positive z stands for being in view, which separates the thing moved to -40 from the
        // rest.
        var expected = things.Where(t => t.IsAlive() && t.enabled && t.transform.position.Z > 0).Select(t => t.transform.localToWorldMatrix);
        // Matrices have no order of their own and batches may come in another sequence, so both
        // sides are compared as sorted text.
        Assert.Equal(expected.Select(m => m.ToString()).Order(), Drawn().Select(d => d.matrix.ToString()).Order());
    }
}
