/*
 * Checks how the stub of a staged wonder reveals its model as deliveries come in: a clip plane on
 * copies of the construction parts' materials rises with the site's progress. The constructor
 * writes the template and loads the assets, and Place then puts a live site on the tile and hands
 * back the site with its stub. Tests sink Wood into the site's consumer by hand, run a frame, and
 * read the plane either from the backend's draws or from the stub's materials. World, map and tile
 * are shared by the helpers of one test, and Dispose releases the world.
 */
using System.Numerics;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Construction;

/// <summary>
/// A staged "Spire" wonder on tile (1, 1) of a small grass map, without a controller or a worker (deliveries are
/// sunk by hand). The plan has three stages (4 Wood; 2 Plank; 2 Wood). The building model stands 4 high: walls
/// (0..3) and a crown (3..4) sharing the "Stone" material, both construction parts, and flags ("Gold") that finish it.
/// </summary>
public sealed class WonderConstructionStubTests : IDisposable
{
    /// <summary>
    /// The share of the height shown at zero progress: with a model 4 high the cut starts at 0.8,
    /// not at the ground.
    /// </summary>
    const float MinProgress = 0.2f;

    readonly GameWorld _world = new();
    readonly Map _map = TestMaps.Build("111", "111", "111");
    readonly BuildingConfig _spire;

    public WonderConstructionStubTests()
    {
        // The template is a file on disk, not an entry of LoadAssets, and it is written before the
        // Spire config that names it is loaded. The flags sit at 4, on top of the crown, yet the
        // height expected below is 4, so finish parts do not count towards it.
        var templates = Path.Combine(_world.contentDirectory, "templates");
        Directory.CreateDirectory(templates);
        File.WriteAllText(Path.Combine(templates, "Spire.template.json"), """
            { "name": "Spire", "children": [
              { "name": "Walls", "tag": "ConstructionPart",
                "components": [ { "$type": "Platform.Rendering.MeshRenderer", "model": { "$asset": "Walls" }, "material": { "$asset": "Stone" } } ] },
              { "name": "Crown", "tag": "ConstructionPart", "transform": { "position": [0, 3, 0] },
                "components": [ { "$type": "Platform.Rendering.MeshRenderer", "model": { "$asset": "Cap" }, "material": { "$asset": "Stone" } } ] },
              { "name": "Flags", "tag": "Finish", "transform": { "position": [0, 4, 0] },
                "components": [ { "$type": "Platform.Rendering.MeshRenderer", "model": { "$asset": "Cap" }, "material": { "$asset": "Gold" } } ] } ] }
            """);
        _world.LoadAssets([
            EconomyContent.Resource("Wood"), EconomyContent.Resource("Coal"), EconomyContent.Resource("Plank"), EconomyContent.Resource("Coins"),
            .. EconomyContent.BankOfWoodCoalPlankCoins(allChannels: false),
            ("Walls.json", """{ "$type": "Platform.Rendering.Model", "$name": "Walls", "parts": [ { "shape": "Box", "position": [0, 1.5, 0], "scale": [2, 3, 2] } ] }"""),
            ("Cap.json", """{ "$type": "Platform.Rendering.Model", "$name": "Cap", "parts": [ { "shape": "Box", "position": [0, 0.5, 0] } ] }"""),
            ("Stone.json", """{ "$type": "Platform.Rendering.Material", "$name": "Stone" }"""),
            ("Gold.json", """{ "$type": "Platform.Rendering.Material", "$name": "Gold" }"""),
            ("Spire.json", """
                { "$type": "Velmora.Core.BuildingConfig", "$name": "Spire", "_identifier": "b-spire", "type": "Sawmill",
                  "constructionPlan": { "$asset": "SpirePlan" },
                  "_templates": [ { "era": "PrehistoricAge", "buildingTemplate": [ { "$template": "Spire" } ] } ] }
                """),
            ("SpirePlan.json", """
                { "$type": "Velmora.Core.ConstructionPlan", "$name": "SpirePlan", "_identifier": "p-spire", "_maxInstances": 1,
                  "building": { "$asset": "Spire" },
                  "_stages": [ { "cost": [ { "_baseValue": { "_value": 4, "_type": { "$asset": "Wood" } } } ] },
                               { "cost": [ { "_baseValue": { "_value": 2, "_type": { "$asset": "Plank" } } } ] },
                               { "cost": [ { "_baseValue": { "_value": 2, "_type": { "$asset": "Wood" } } } ] } ] }
                """),
        ]);
        EconomyContent.StartFreshEngine();
        _spire = _world.Get<BuildingConfig>("Spire");
        // No controller runs here, so the test itself counts the started instance and puts the
        // tile in CONSTRUCTION with the config's own type and name.
        _world.Get<ConstructionPlan>("SpirePlan").SetLevel(1);
        _map.SetTileState(tile, TileState.CONSTRUCTION, _spire.type, _spire.name);
    }

    public void Dispose() => _world.Dispose();

    TileData tile => _map.GetCell(1, 1);

    currency Wood(double value) => currency.OfValue(value, _world.Get<ResourceConfig>("Wood"));

    /// <summary>The site with its wonder stub; <paramref name="designerStub"/> builds a model of the designer's under the site.</summary>
    (ConstructionSite site, WonderConstructionStub stub) Place(Vector3 offset = default, Func<SceneObject, SceneObject>? designerStub = null)
    {
        // The site is assembled dormant so that its private fields are filled before anything on
        // it wakes. Instantiate then makes the live one, and the returned components belong to
        // that copy, not to siteObject.
        var siteObject = SceneObject.CreateDormant("SpireSite");
        siteObject.AddComponent<TileView>();
        var construction = siteObject.AddComponent<ConstructionSite>();
        var wonder = siteObject.AddComponent<WonderConstructionStub>();
        MapViewScene.Fill(construction, ("_map", _map), ("_bank", _world.Get<Bank>("Bank")), ("_buildingConfig", _spire));
        // Without a designerStub the field stays null and the stub raises the building's own model
        // from the config. A designer's model is parented to siteObject here, before Instantiate,
        // so it is copied along with the site.
        MapViewScene.Fill(wonder, ("_offset", offset), ("_minProgress", MinProgress), ("_stub", designerStub?.Invoke(siteObject)));
        var site = PlatformObject.Instantiate(siteObject).GetComponent<ConstructionSite>()!;
        site.GetComponent<TileView>()!.SetTileData(tile);
        _world.host.RunFrames(3);
        return (site, site.GetComponent<WonderConstructionStub>()!);
    }

    /// <summary>The clip planes the construction parts were drawn with in the last frame (walls and crown: two meshes).</summary>
    Vector4[] DrawnPlanes(WonderConstructionStub stub)
    {
        // Filtering by the stub's own materials leaves out the flags and anything else drawn. A
        // part drawn without a plane is kept as NaN, which fails every distance comparison, so a
        // missing plane cannot pass unnoticed.
        var backend = _world.host.renderBackend;
        return [.. backend.draws.Where(d => stub.materials.Contains(d.material))
            .Select(d => backend.TryGetVector(d, Material.ClipPlane, out var plane) ? plane : new Vector4(float.NaN))];
    }

    void LookAtTheTile()
    {
        // Needed where a test reads the backend's draws; the tests that read the materials do
        // without it. It aims 2 above the tile, half the model's height, and the position is set
        // first because LookAt turns from where the camera stands.
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = tile.position + new Vector3(0f, 6f, -12f);
        camera.transform.LookAt(tile.position + Vector3.UnitY * 2f);
    }

    // The cut climbs from the shown share to the top: resource stages raise it as deliveries come, the crafting
    // stage holds it, and the ready wonder stands whole with its finish.
    [Fact]
    public void TheClipPlaneClimbsWithTheProgressAcrossTheStages()
    {
        LookAtTheTile();
        var (site, stub) = Place();
        var flags = stub.stub!.Find("Flags")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(4f, stub.totalHeight, 4);
        // The steps build on each other, so their order matters. Only the two Wood stages move the
        // progress, half each: 2 of 4 Wood gives 0.25, and 1 of the last 2 gives 0.5 + 0.25 =
        // 0.75. The Plank stage is passed by advancing, without a delivery.
        var steps = new (string step, Action act, float progress)[]
        {
            ("stage 0 begins", () => { }, 0f),
            ("half of stage 0", () => site.consumer!.Sink(Wood(2)), 0.25f),
            ("crafting", () => site.consumer!.Sink(Wood(2)), 0.5f),
            ("stage 2 begins", site.AdvanceToTheNextStage, 0.5f),
            ("half of stage 2", () => site.consumer!.Sink(Wood(1)), 0.75f),
            ("ready", () => site.consumer!.Sink(Wood(1)), 1f),
        };

        foreach (var (step, act, progress) in steps)
        {
            act();
            _world.host.RunFrame();

            // At progress 0.25 this is 4 * (0.2 + 0.8 * 0.25) = 1.6; at 1 it is the full 4.
            float height = 4f * (MinProgress + (1f - MinProgress) * progress);
            Assert.True(MathF.Abs(site.progress - progress) < 1e-5f, $"{step}: progress {site.progress}");
            // The normal points up and W is the negated world height of the cut, so a point
            // exactly at the cut gives zero.
            var expected = new Vector4(0f, 1f, 0f, -(tile.position.Y + height));
            var planes = DrawnPlanes(stub);
            Assert.True(planes.Length == 2 && planes.All(p => Vector4.Distance(expected, p) < 1e-4f), $"{step}: {string.Join(", ", planes)}, not {expected}");
            Assert.Equal(progress == 1f, flags.enabled);
        }
    }

    // The clip goes on copies: any other model sharing the stone keeps drawing whole. Parts that share a material
    // share one copy, and the finish is not cut.
    [Fact]
    public void OnlyTheWondersOwnCopiesOfItsPartsMaterialsAreClipped()
    {
        var (site, stub) = Place();
        site.consumer!.Sink(Wood(2));

        var stone = _world.Get<Material>("Stone");
        var copy = Assert.Single(stub.materials);
        Assert.NotSame(stone, copy);
        Assert.Equal("Stone", copy.name);
        Assert.True(copy.TryGetVector(Material.ClipPlane, out _));
        Assert.False(stone.TryGetVector(Material.ClipPlane, out _));
        // Keyed by object name, so the names in the template must stay unique or ToDictionary
        // throws.
        var renderers = stub.stub!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToDictionary(r => r.name, r => r.material);
        Assert.Same(copy, renderers["Walls"]);
        Assert.Same(copy, renderers["Crown"]);
        Assert.Same(_world.Get<Material>("Gold"), renderers["Flags"]);

        // The stub owns its copies: they must go with the site, once a frame has carried out the
        // destruction.
        PlatformObject.Destroy(site.sceneObject);
        _world.host.RunFrame();
        Assert.True(copy.isDestroyed);
    }

    // A designer's model is raised in place of a new building model; the plane faces the model's up and passes
    // through its position raised by the clip height, moved by the offset.
    [Fact]
    public void ADesignersTiltedModelIsCutAlongItsOwnUpThroughTheOffsetPoint()
    {
        var offset = new Vector3(0.5f, 0.25f, 0f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var (_, stub) = Place(offset, siteObject =>
        {
            var model = SceneObject.CreateDormant("Designed");
            var walls = SceneObject.CreateDormant("Walls");
            walls.tag = WonderConstructionStub.ConstructionPartTag;
            var renderer = walls.AddComponent<MeshRenderer>();
            (renderer.model, renderer.material) = (_world.Get<Model>("Walls"), _world.Get<Material>("Stone"));
            // With worldPositionStays false the local values stand as set, so the model ends up 1
            // above the site, tilted by 0.3 radians.
            walls.SetParent(model, worldPositionStays: false);
            model.transform.localPosition = new Vector3(0f, 1f, 0f);
            model.transform.localRotation = tilt;
            model.SetParent(siteObject, worldPositionStays: false);
            return model;
        });

        var model = stub.stub!;
        Assert.Equal("Designed", model.name);
        Assert.Equal(1, model.transform.parent!.childCount); // no building model besides
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // Nothing has been delivered, so the clip height is the minimum share alone. It is added
        // along the world's Y, not along the tilted up; only the plane's normal follows the tilt.
        var through = model.transform.position + Vector3.UnitY * (stub.totalHeight * MinProgress) + offset;
        var plane = stub.materials[0].GetVector(Material.ClipPlane);
        Assert.True(Vector3.Distance(up, new Vector3(plane.X, plane.Y, plane.Z)) < 1e-5f, $"normal {plane}");
        // A point lies on the plane when its dot product with the normal plus W is zero. The
        // offset shifts that product by about -0.296 * 0.5 + 0.955 * 0.25 = 0.09, far above the
        // tolerance, so an ignored offset would fail.
        Assert.True(MathF.Abs(Vector3.Dot(up, through) + plane.W) < 1e-4f, $"the plane {plane} misses {through}");
    }
}
