/*
 * Checks the content rule that keeps a currency type from being answered twice on one piece
 * channel within a scene. The test writes assets and two scenes as JSON, runs the content
 * validator over the directory without loading them, and looks for the rule's message among the
 * errors.
 */
using Kestrune.UI;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.CurrencyFlights;

public sealed class CurrencyPieceListenerContentRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the JSON of one listener component. The doubled dollar sign makes single braces
    /// literal, so double braces alone mark the inserted channel and types.
    /// </summary>
    static string Listener(string channel, params string[] types) => $$"""
        { "$type": "Kestrune.UI.CurrencyAnimationSpawnerListener", "_event": { "$asset": "{{channel}}" },
          "_currencyTypes": [ {{string.Join(", ", types.Select(t => $$"""{ "$asset": "{{t}}" }"""))}} ] }
        """;

    [Fact]
    public void ATypeIsAnsweredOnceOnEachPieceChannelOfADocument()
    {
        foreach (var name in new[] { "Coins", "Wood", "Stone" })
            _game.WriteContent($"assets/{name}.json", $$"""{ "$type": "Kestrune.Framework.Tests.Banking.TestResource", "$name": "{{name}}" }""");
        foreach (var name in new[] { "Pieces", "OtherPieces" })
            _game.WriteContent($"assets/{name}.json", $$"""{ "$type": "Kestrune.UI.CurrencyAnimationSpawnerEvent", "$name": "{{name}}" }""");
        // Coins is answered on Pieces by /Coins and again by /Store/Goods, which is the one clash.
        // Wood appears once, and Coins on OtherPieces belongs to a different channel.
        _game.WriteContent("scenes/Hud.scene.json", $$"""
            { "objects": [
              { "name": "Coins", "components": [ {{Listener("Pieces", "Coins")}} ] },
              { "name": "Store", "children": [ { "name": "Goods", "components": [ {{Listener("Pieces", "Wood", "Coins")}} ] } ] },
              { "name": "Elsewhere", "components": [ {{Listener("OtherPieces", "Coins", "Stone")}} ] } ] }
            """);
        // Another scene may answer the same types on the same channel: the two are never loaded together.
        _game.WriteContent("scenes/Shop.scene.json", $$"""{ "objects": [ { "name": "Coins", "components": [ {{Listener("Pieces", "Coins")}} ] } ] }""");

        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(CurrencyPieceListenerContentRule).Assembly, typeof(GameFixture).Assembly]).errors;

        // Filtering by the message prefix keeps errors from other rules out of the count.
        var error = Assert.Single(errors, e => e.message.StartsWith("currency piece", StringComparison.Ordinal));
        // The later listener is the one reported, by its object path in the scene; the message
        // names the earlier one.
        Assert.Equal(("scenes/Hud.scene.json", "/Store/Goods"), (error.file, error.jsonPath));
        Assert.Equal("currency piece listener: Coins is answered on Pieces already by /Coins; one amount would make two pieces", error.message);
    }
}
