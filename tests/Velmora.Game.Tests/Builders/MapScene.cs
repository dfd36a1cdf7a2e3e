using Platform.Scenes;
using Velmora.World;

namespace Velmora.Game.Tests.Builders;

/// <summary>
/// A loaded scene with the map's object: resolver, territory controller and (unless left out) the generated-map
/// builder (each may be left out) over a Perlin generator and a "Townhall" warehouse. Nothing has run a frame yet.
/// More assets, templates, components of the map's object and scene objects may be given; <paramref name="beforeLoad"/>
/// runs after the assets load and before the scene does (a save file is read there); <paramref name="territoryFields"/>
/// adds fields to the territory controller (", \"_bank\": …").
/// </summary>
internal sealed class MapScene : IDisposable
{
    public const int Scale = 3;

    public MapScene(int size = 6, int seed = 0, bool withBuilder = true, bool withTerritory = true,
        (string file, string json)[]? assets = null, (string name, string json)[]? templates = null,
        string[]? mapComponents = null, string[]? objects = null, Action<GameWorld>? beforeLoad = null, string territoryFields = "")
    {
        var templateFolder = Path.Combine(game.contentDirectory, "templates");
        Directory.CreateDirectory(templateFolder);
        foreach (var (templateName, json) in templates ?? [])
            File.WriteAllText(Path.Combine(templateFolder, templateName + ".template.json"), json);
        var given = assets ?? [];
        // A test may give its own town hall.
        (string file, string json)[] townHall = given.Any(asset => asset.file == "Townhall.json") ? [] : [("Townhall.json", """
            { "$type": "Velmora.Core.BuildingConfig", "$name": "Townhall", "_identifier": "0123456789abcdef0123456789abcdef", "type": 2 }
            """)];
        game.LoadAssets([
            ("Map.json", """{ "$type": "Velmora.World.Map", "$name": "Map" }"""),
            ("MapConfig.json", $$"""
                { "$type": "Velmora.World.MapConfig", "$name": "MapConfig",
                  "sizeX": {{size}}, "sizeZ": {{size}}, "seed": {{seed}}, "weights": [0.3, 0.3, 0.2, 0.1, 0.1] }
                """),
            ("Generator.json", $$"""{ "$type": "Velmora.World.PerlinNoiseMapGenerator", "$name": "Generator", "scale": {{Scale}} }"""),
            .. townHall,
            .. given]);
        beforeLoad?.Invoke(game);
        var components = new List<string>();
        if (withTerritory) components.Add($$"""{ "$type": "Velmora.World.TerritoryController", "_map": { "$asset": "Map" }{{territoryFields}} }""");
        if (withBuilder)
            components.Add("""
              { "$type": "Velmora.World.DynamicMap", "_map": { "$asset": "Map" }, "_config": { "$asset": "MapConfig" },
                  "_mapGenerator": { "$asset": "Generator" }, "_townHallConfig": { "$asset": "Townhall" } }
              """);
        components.AddRange(mapComponents ?? []);
        var extraObjects = string.Concat((objects ?? []).Select(o => ", " + o));
        var scenes = Path.Combine(game.contentDirectory, "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "MapScene.scene.json"), $$"""
            { "objects": [
              { "name": "Resolver", "components": [ { "$type": "Kestrune.Common.DependencyResolver" } ] },
              { "name": "Map", "components": [ {{string.Join(", ", components)}} ] }{{extraObjects}}
            ] }
            """);
        Assert.NotNull(SceneManager.LoadScene("MapScene"));
        map = game.Get<Map>("Map");
        config = game.Get<MapConfig>("MapConfig");
        territoryComponent = SceneManager.FindObjectOfType<TerritoryController>();
        builderComponent = SceneManager.FindObjectOfType<DynamicMap>();
    }

    public GameWorld game { get; } = new();

    public Map map { get; }

    public MapConfig config { get; }

    public TerritoryController territory => territoryComponent ?? throw new InvalidOperationException("scene made without the territory controller");

    public DynamicMap dynamicMap => builderComponent ?? throw new InvalidOperationException("scene made without the builder");

    DynamicMap? builderComponent { get; }

    TerritoryController? territoryComponent { get; }

    /// <summary>The terrain of a map generated straight from the generator, [x, z].</summary>
    public static int[,] Terrain(int size, int seed)
    {
        var generator = new PerlinNoiseMapGenerator { scale = Scale };
        generator.Generate(new MapConfig { sizeX = size, sizeZ = size, seed = seed, weights = [0.3f, 0.3f, 0.2f, 0.1f, 0.1f] });
        return generator.heights;
    }

    /// <summary>The map's terrain, [x, z].</summary>
    public int[,] MapTerrain()
    {
        var terrain = new int[map.sizeX, map.sizeZ];
        for (int x = 0; x < map.sizeX; x++)
            for (int z = 0; z < map.sizeZ; z++)
                terrain[x, z] = (int)map.GetCell(x, z).type;
        return terrain;
    }

    public void Dispose() => game.Dispose();
}
