/*
 * Checks that giving a renderer another model between two frames moves it to the new mesh's batch
 * and updates its world bounds. Two renderers share a model and a material in the first frame; one
 * is then swapped and the scene is drawn again.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

public sealed class ModelSwapTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void SwappingOneRenderersModelMovesItToTheNewMeshsBatchAndBox()
    {
        var box = new Model { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
        var tall = new Model { name = "Tall", parts = [new ModelPart { shape = PrimitiveShape.Box, scale = new Vector3(1, 10, 1) }] };
        var stone = new Material { name = "Stone" };
        new SceneObject("Camera").AddComponent<Camera>();
        var renderers = Enumerable.Range(0, 2).Select(i =>
        {
            var r = new SceneObject("R" + i).AddComponent<MeshRenderer>();
            r.transform.position = new Vector3(i, 0, 10);
            r.model = box;
            r.material = stone;
            return r;
        }).ToArray();
        var backend = new RecordingRenderBackend();
        _game.loop.world.Render(backend, 1080, 1920);
        // Reading the bounds before the swap gives a height of 1, so bounds kept from the old
        // model would be caught by the 10 expected afterwards.
        Assert.Equal(1f, renderers[1].worldBounds.size.Y, 4);

        renderers[1].model = tall;
        _game.loop.world.Render(backend, 1080, 1920);

        // The batch of two becomes two batches of one. Sorting by mesh id keeps the check
        // independent of draw order.
        Assert.Equal([(box.mesh, 1), (tall.mesh, 1)], backend.draws.Select(d => (d.mesh, d.instanceCount)).OrderBy(d => d.Item1.id));
        Assert.Equal(10f, renderers[1].worldBounds.size.Y, 4);
    }
}
