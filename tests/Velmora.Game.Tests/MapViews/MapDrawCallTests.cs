/*
 * Draws the same one-terrain map at two sizes and compares the render statistics of one frame.
 * Draw gives all tile templates a shared model and material, which is what lets the renderer put
 * the instances into one call. The camera is fitted to each size so that culling cannot hide a
 * growing cost.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Velmora.Game.Tests.MapViews;

/// <summary>A drawn map costs draw calls per model, not per tile.</summary>
public sealed class MapDrawCallTests
{
    [Fact]
    public void AMapOfOneModelTakesTheSameDrawCallsAtTenAndSixtyTilesAcross()
    {
        var small = Draw(10);
        var large = Draw(60);

        // Nothing may be culled, or the instance counts below would miss tiles.
        Assert.Equal(0, small.renderersCulled);
        Assert.Equal(0, large.renderersCulled);
        Assert.Equal(1, small.drawCalls);
        Assert.Equal(small.drawCalls, large.drawCalls);
        // Every tile and every border mountain drew, in that one call.
        Assert.Equal(10 * 10 + 4 * 10 + 2, small.instancesDrawn);
        // The border takes 4n + 2 mountains, giving 142 instances at 10 tiles across and 3842 at
        // 60.
        Assert.Equal(60 * 60 + 4 * 60 + 2, large.instancesDrawn);
    }

    static RenderStats Draw(int size)
    {
        using var scene = new MapViewScene();
        var model = new Model { name = "Hex", parts = [new ModelPart { shape = PrimitiveShape.HexPrism, scale = new Vector3(2.28f, 0.3f, 2.28f) }] };
        var material = new Material { name = "MapLit" };
        foreach (var template in TemplatesOf(scene.templates))
        {
            var renderer = template.AddComponent<MeshRenderer>();
            renderer.model = model;
            renderer.material = material;
        }
        // Straight down from above the centre, wide enough for the whole map and its mountain ring.
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 2f * size + 10f;
        // Tiles stand 2 apart along x and about 1.732 along z, so half the extent is size by size
        // * 0.866: (10, 8.66) for 10 tiles.
        camera.transform.position = new Vector3(size, 100f, size * 0.8660254f);
        camera.transform.rotation = Rotations.Euler(90f, 0f, 0f);

        scene.Draw(Enumerable.Repeat(new string('1', size), size).ToArray());
        scene.game.host.RunFrame();
        // The statistics belong to the frame just run and are read before the scene is disposed on
        // return.
        return scene.game.host.loop.world.lastFrame;
    }

    /// <summary>
    /// Includes the mountains, which also form the border, and the discoverable tile; a template
    /// left without the shared renderer would upset the counts.
    /// </summary>
    static IEnumerable<SceneObject> TemplatesOf(Velmora.World.MapView.TileTemplates templates) =>
        [.. templates.waterTiles, .. templates.grassTiles, .. templates.forestTiles, .. templates.hillTiles,
            .. templates.mountainTiles, .. templates.blessedTiles, templates.discoverableTile!];
}
