/*
 * Checks the content rule that each region of a generated map has exactly one RegionView over its
 * land. The constructor generates the map in memory and also writes the same settings as assets,
 * so the tests can pick tiles by region while ContentValidator is given only the files. Errors
 * writes a scene with the given views, validates it and returns the messages about regions.
 */
using Platform.Serialization;
using Velmora.Game.Tests.Builders;
using Velmora.Game.Tests.Exploration;
using Velmora.World;

namespace Velmora.Game.Tests.Territory;

public sealed class RegionViewContentRuleTests : IDisposable
{
    readonly GameWorld _world = new();
    readonly Map _map = new() { name = "Map" };

    public RegionViewContentRuleTests()
    {
        // The map the scene's builder generates (three regions), to stand views on.
        var generator = new PerlinNoiseMapGenerator { scale = MapScene.Scale };
        // Size, seed, weights and scale must stay equal to those in MapConfig.json and
        // Generator.json below; otherwise the tiles picked here may lie in other regions than the
        // ones the validator finds.
        generator.Generate(new MapConfig { sizeX = 8, sizeZ = 8, seed = 2, weights = [0.6f, 0.1f, 0.1f, 0.1f, 0.1f] });
        _map.Init(generator.heights, generator.variances);
        Write("assets/Map.json", """{ "$type": "Velmora.World.Map", "$name": "Map" }""");
        Write("assets/MapConfig.json", """{ "$type": "Velmora.World.MapConfig", "$name": "MapConfig", "sizeX": 8, "sizeZ": 8, "seed": 2, "weights": [0.6, 0.1, 0.1, 0.1, 0.1] }""");
        Write("assets/Generator.json", $$"""{ "$type": "Velmora.World.PerlinNoiseMapGenerator", "$name": "Generator", "scale": {{MapScene.Scale}} }""");
    }

    public void Dispose() => _world.Dispose();

    void Write(string file, string json)
    {
        var path = Path.Combine(_world.contentDirectory, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// A tile id is x times 100 plus z, so 203 puts the view at x 2, z 3.
    /// </summary>
    static string View(string name, TileData tile) => $$"""
        { "name": "{{name}}", "transform": { "position": {{ExplorationScene.At(tile.id / 100, tile.id % 100)}} },
          "components": [ { "$type": "Velmora.World.RegionView", "_map": { "$asset": "Map" } } ] }
        """;

    List<string> Errors(IEnumerable<string> views)
    {
        Write("scenes/Islands.scene.json", $$"""
            { "objects": [
              { "name": "Map", "components": [ { "$type": "Velmora.World.DynamicMap", "_map": { "$asset": "Map" }, "_config": { "$asset": "MapConfig" },
                  "_mapGenerator": { "$asset": "Generator" } } ] },
              { "name": "Regions", "children": [ {{string.Join(", ", views)}} ] } ] }
            """);
        // Keeps only messages with "region" in them and puts the JSON path in front, which tells
        // the views apart.
        return [.. ContentValidator.Validate(_world.contentDirectory, [typeof(Map).Assembly, typeof(Kestrune.Common.Util).Assembly]).errors
            .Where(e => e.message.Contains("region", StringComparison.Ordinal)).Select(e => $"{e.jsonPath}: {e.message}")];
    }

    /// <summary>
    /// Elevation 0 is water, so only higher tiles count. The index picks among them in the region's
    /// own order, and ElementAt throws when there are too few.
    /// </summary>
    static TileData Land(Map.Region region, int index = 0) => region.tiles.Where(tile => tile.elevation > 0).ElementAt(index);

    [Fact]
    public void OneViewOverALandCellOfEachRegionPasses()
    {
        // The tests rely on three regions; a change in what the generator yields shows up here
        // first.
        Assert.Equal(3, _map.regions.Length);

        // Takes the last land tile, so a view need not stand on the region's first tile to pass.
        Assert.Empty(Errors(_map.regions.Select((region, i) => View("R" + i, region.tiles.Last(tile => tile.elevation > 0)))));
    }

    [Fact]
    public void ARegionWithNoneOrTwoViewsAndAViewOverWaterAreRefused()
    {
        var first = _map.regions[0];
        var water = _map.cells.First(tile => tile.elevation == 0);
        // Both land views fall in region 0 and the third over water, so region 0 has two views and
        // region 1 has none: one scene breaks the rule in three ways.
        string[] views = [View("A", Land(first)), View("B", Land(first, 1)), View("Sea", water)];

        var errors = Errors(views);

        Assert.Contains(errors, e => e.StartsWith("/Regions/Sea: ", StringComparison.Ordinal) && e.Contains("stands over no land cell", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains($"region 0, first tile {first.tiles[0].id}", StringComparison.Ordinal) && e.Contains("has 2 region views", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("region 1,", StringComparison.Ordinal) && e.Contains("has 0 region views", StringComparison.Ordinal));
    }
}
