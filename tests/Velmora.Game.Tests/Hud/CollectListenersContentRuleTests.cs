/*
 * Checks the validator's rule that the listeners on a collect controller's event channel must
 * together cover the registry's resources, in the game scene. The test writes three resources, a
 * registry listing them, two event channels and one scene, then validates the directory without
 * loading the scene. Scene supplies a controller with a matching listener plus a listener on
 * another channel. Results are narrowed to messages starting with "collect controller", so other
 * findings about the sparse content do not matter.
 */
using Platform.Serialization;
using Velmora.Core;
using Velmora.UI;

namespace Velmora.Game.Tests.Hud;

public sealed class CollectListenersContentRuleTests
{
    static void Write(string content, string relative, string json)
    {
        var path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// The listener on OtherPieces takes Stone but does not share the controller's channel, so its
    /// Stone must not count as served. A rule that matched listeners without comparing events would
    /// report only Wood in the first case.
    /// </summary>
    static string Scene(string listenedTypes) => $$"""
        { "objects": [
          { "name": "Collect", "components": [ { "$type": "Kestrune.UI.CurrencyAnimationController", "_spawner": { "$asset": "Pieces" } } ] },
          { "name": "CoinPieces", "components": [ { "$type": "Kestrune.UI.CurrencyAnimationSpawnerListener", "_event": { "$asset": "Pieces" },
              "_currencyTypes": [ {{listenedTypes}} ] } ] },
          { "name": "OtherChannel", "components": [ { "$type": "Kestrune.UI.CurrencyAnimationSpawnerListener", "_event": { "$asset": "OtherPieces" },
              "_currencyTypes": [ { "$asset": "Stone" } ] } ] } ] }
        """;

    /// <summary>
    /// The first case serves Coins alone, leaving Wood and Stone in the registry's order. The
    /// second lists the resources in a different order from the registry, which must make no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData("Game", """{ "$asset": "Coins" }""", "Wood, Stone")]
    [InlineData("Game", """{ "$asset": "Coins" }, { "$asset": "Stone" }, { "$asset": "Wood" }""", null)]
    // Only the game scene must show every resource; a gallery shows what it likes.
    [InlineData("Gallery", """{ "$asset": "Coins" }""", null)]
    public void TheGameScenesCollectListenersServeEveryRegistryResource(string scene, string listenedTypes, string? missing)
    {
        using var world = new GameWorld();
        var content = world.contentDirectory;
        foreach (var name in new[] { "Coins", "Wood", "Stone" })
            Write(content, $"assets/{name}.json", $$"""{ "$type": "Velmora.Core.ResourceConfig", "$name": "{{name}}" }""");
        Write(content, "assets/Registry.json", """
            { "$type": "Velmora.Core.ResourceRegistry", "$name": "Registry",
              "resourceConfigs": [ { "$asset": "Coins" }, { "$asset": "Wood" }, { "$asset": "Stone" } ] }
            """);
        foreach (var name in new[] { "Pieces", "OtherPieces" })
            Write(content, $"assets/{name}.json", $$"""{ "$type": "Kestrune.UI.CurrencyAnimationSpawnerEvent", "$name": "{{name}}" }""");
        // The scene's file name is the sole difference between the failing Game case and the
        // accepted Gallery case.
        Write(content, $"scenes/{scene}.scene.json", Scene(listenedTypes));

        var errors = ContentValidator.Validate(content, [typeof(ResourceRegistry).Assembly, typeof(Kestrune.Common.Util).Assembly]).errors
            .Where(e => e.message.StartsWith("collect controller", StringComparison.Ordinal)).ToList();

        // A null expectation means the scene must pass, so there is no error whose details could
        // be checked.
        if (missing is null)
        {
            Assert.Empty(errors);
            return;
        }
        var error = Assert.Single(errors);
        // The error is placed on the controller object, not on the listener that lacks the types.
        Assert.Equal(($"scenes/{scene}.scene.json", "/Collect"), (error.file, error.jsonPath));
        // The words before and the semicolon after pin the whole list, so an extra resource at
        // either end would fail.
        Assert.Contains($"takes {missing};", error.message, StringComparison.Ordinal);
    }
}
