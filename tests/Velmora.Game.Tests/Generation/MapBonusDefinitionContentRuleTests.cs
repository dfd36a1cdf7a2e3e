/*
 * Checks what the content validator reports for bonus definitions that would give the player
 * nothing, both in a map bonuses generator and on a tile placed in a scene. A test writes its JSON
 * into the world's content directory and then calls Errors, which adds the assets that JSON refers
 * to, validates the whole directory and returns the bonus messages for one file. The file under
 * test must therefore be written before Errors is called.
 */
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Game.Tests.Generation;

public sealed class MapBonusDefinitionContentRuleTests : IDisposable
{
    readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    void Write(string file, string json)
    {
        // The folder is created on demand, because WriteAllText fails when it is missing.
        var path = Path.Combine(_world.contentDirectory, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    List<string> Errors(string file)
    {
        // The cases refer to these two assets by their $name, so both must be on disk before
        // validation runs.
        Write("assets/Chest.json", """{ "$type": "Kestrune.Common.Economy.RewardPool", "$name": "Chest", "_identifier": "c1e57c1e57c1e57c1e57c1e57c1e57c1" }""");
        Write("assets/ForestLand.json", """{ "$type": "Velmora.Economy.TileBooster", "$name": "ForestLand" }""");
        // The match is case-sensitive and drops errors of other files or on other matters, so an
        // empty result says only that no message for this file mentions "bonus".
        return [.. ContentValidator.Validate(_world.contentDirectory, [typeof(MapBonusDefinition).Assembly, typeof(Kestrune.Common.Util).Assembly]).errors
            .Where(e => e.file == file && e.message.Contains("bonus", StringComparison.Ordinal)).Select(e => $"{e.jsonPath}: {e.message}")];
    }

    // Each case is the generator's entry 1 (entry 0 is a bare None) and the errors it gives, as "path: message".
    [Theory]
    [InlineData("""{ "_type": "TreasureChest", "_reward": { "$asset": "Chest" } }""")]
    [InlineData("""{ "_type": "ResourcesSupply", "_reward": { "$asset": "Chest" } }""")]
    [InlineData("""{ "_type": "TileBooster", "_tileBoosters": [ { "_tileType": "Forest", "_boosters": [ { "$asset": "ForestLand" } ] } ] }""")]
    [InlineData("""{ "_type": "TreasureChest" }""",
        "/_bonuses/1/_reward: map bonuses generator \"Bonuses\", bonus 1 (TreasureChest): _reward names no reward pool, so a TreasureChest would pay nothing when collected")]
    [InlineData("""{ "_type": "ResourcesSupply" }""",
        "/_bonuses/1/_reward: map bonuses generator \"Bonuses\", bonus 1 (ResourcesSupply): _reward names no reward pool, so a ResourcesSupply would pay nothing when collected")]
    [InlineData("""{ "_type": "TileBooster" }""",
        "/_bonuses/1/_tileBoosters: map bonuses generator \"Bonuses\", bonus 1 (TileBooster): _tileBoosters lists no boosters, so no tile would get one")]
    [InlineData("""{ "_type": "TileBooster", "_tileBoosters": [ { "_tileType": "Forest", "_boosters": [ { "$asset": "ForestLand" } ] }, { "_tileType": "Hill", "_boosters": [] } ] }""",
        "/_bonuses/1/_tileBoosters/1/_boosters: map bonuses generator \"Bonuses\", bonus 1 (TileBooster): _tileBoosters/1/_boosters lists no boosters for Hill")]
    [InlineData("""{ "_type": "TileBooster", "_tileBoosters": [ { "_tileType": "Grass", "_boosters": [ { "$asset": "ForestLand" }, null ] } ] }""",
        "/_bonuses/1/_tileBoosters/0/_boosters/1: map bonuses generator \"Bonuses\", bonus 1 (TileBooster): _tileBoosters/0/_boosters/1 is empty, so a Grass tile could draw no booster")]
    public void SuppliesAndChestsNameAPoolAndBoosterDefinitionsListBoosters(string definition, params string[] expected)
    {
        // With two dollar signs only double braces insert a value, and the single braces of the
        // JSON stay literal. The None entry takes index 0, so the expected paths start at
        // /_bonuses/1.
        Write("assets/Bonuses.json", $$"""
            { "$type": "Velmora.World.PerlinNoiseMapBonusesGenerator", "$name": "Bonuses", "_bonuses": [ { "_chance": 2, "_type": "None" }, {{definition}} ] }
            """);

        // The whole list is compared in order, so a case without expected strings demands an empty
        // one.
        Assert.Equal(expected, Errors("assets/Bonuses.json"));
    }

    [Fact]
    public void ATileMarkersBonusIsCheckedTheSameWay()
    {
        Write("scenes/Island.scene.json", """
            { "objects": [ { "name": "Static", "children": [
              { "name": "Bare", "components": [ { "$type": "Velmora.World.StaticTile", "Type": "Grass" } ] },
              { "name": "Paid", "components": [ { "$type": "Velmora.World.StaticTile", "Type": "Grass", "Bonus": { "_type": "TreasureChest", "_reward": { "$asset": "Chest" } } } ] },
              { "name": "Unpaid", "components": [ { "$type": "Velmora.World.StaticTile", "Type": "Grass", "Bonus": { "_type": "ResourcesSupply" } } ] } ] } ] }
            """);

        // Bare has no Bonus and Paid names a pool, so only Unpaid is reported, located by its
        // object path instead of by JSON indexes.
        Assert.Equal(["/Static/Unpaid: component Velmora.World.StaticTile: field Bonus/_reward: the ResourcesSupply bonus names no reward pool, so a ResourcesSupply would pay nothing when collected"],
            Errors("scenes/Island.scene.json"));
    }
}
