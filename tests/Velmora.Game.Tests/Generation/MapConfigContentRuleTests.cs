using Platform.Serialization;
using Velmora.World;

namespace Velmora.Game.Tests.Generation;

public sealed class MapConfigContentRuleTests
{
    // Each case is one config's weights and every error the validator gives for it, as "path: message".
    [Theory]
    [InlineData("[0.489, 0.074, 0.072, 0.075, 0.289]")]
    [InlineData("[0.1, 0.2, 0.3, 0.15, 0.25]")]
    [InlineData("[0.4, 0, 0.2, 0.2, 0.2]", "/weights/1: map config \"Isle\": weights/1 is 0, but a share is a number above 0")]
    [InlineData("[0.4, 0.2, 0.2, 0.2, -0.5]", "/weights/4: map config \"Isle\": weights/4 is -0.5, but a share is a number above 0")]
    [InlineData("[1, 1, 1, 1, 1]", "/weights: Incorrect weights sum: 5 for config: Isle (correct range is between 0 and 1)!")]
    [InlineData("[0.5, 0.75]", "/weights: Incorrect weights sum: 1.25 for config: Isle (correct range is between 0 and 1)!")]
    // A refused share is the one fault: the sum that it spoils is not reported as well.
    [InlineData("[3, -1]", "/weights/1: map config \"Isle\": weights/1 is -1, but a share is a number above 0")]
    [InlineData("[0, 0]", "/weights/0: map config \"Isle\": weights/0 is 0, but a share is a number above 0",
        "/weights/1: map config \"Isle\": weights/1 is 0, but a share is a number above 0")]
    [InlineData("[]", "/weights: map config \"Isle\": weights is empty, but every terrain level needs a share")]
    public void TerrainSharesAreEachAboveZeroAndSumToAtMostOne(string weights, params string[] expected)
    {
        using var world = new GameWorld();
        var assets = Path.Combine(world.contentDirectory, "assets");
        File.WriteAllText(Path.Combine(assets, "Isle.json"),
            $$"""{ "$type": "Velmora.World.MapConfig", "$name": "Isle", "sizeX": 6, "sizeZ": 6, "weights": {{weights}} }""");

        var errors = ContentValidator.Validate(world.contentDirectory, [typeof(MapConfig).Assembly]).errors
            .Where(e => e.file == "assets/Isle.json").Select(e => $"{e.jsonPath}: {e.message}");

        Assert.Equal(expected, errors);
    }

    // The game itself lets a share of 0 through: generation refuses it only when a cell falls in its band.
    [Fact]
    public void AtRunTimeAZeroShareIsLeftToTheGenerator()
    {
        var config = new MapConfig { name = "Isle", weights = [0.5f, 0.5f, 0f] };

        Assert.Empty(config.Problems());
        Assert.Equal([("weights/2", "is 0, but a share is a number above 0")], config.ContentProblems());
    }
}
