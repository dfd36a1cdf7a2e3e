/*
 * Checks a content rule by writing a small set of JSON assets and one house template into a
 * temporary world's content directory and running the content validator over it. The theory
 * supplies the resource the tax config yields and the fields of the generator. Errors builds the
 * content and reduces the report to lines that mention tax, and the theory looks for one expected
 * fragment or for none at all. xUnit creates a new instance for each case, so cases do not share
 * files.
 */
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Game.Tests.Houses;

public sealed class TaxConfigContentRuleTests : IDisposable
{
    readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    void Write(string file, string json)
    {
        var path = Path.Combine(_world.contentDirectory, file);
        // File.WriteAllText does not create missing folders, so the subfolder must exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// generatorFields is spliced in straight after the $type value, so a non-empty value must
    /// begin with a comma. Gold differs from Coins in having a production cost, which is what makes
    /// the second case fail.
    /// </summary>
    List<string> Errors(string taxResource, string generatorFields)
    {
        Write("assets/Wood.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Wood" }""");
        Write("assets/Coins.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Coins" }""");
        Write("assets/Gold.json", """
            { "$type": "Velmora.Core.ResourceConfig", "$name": "Gold", "productionCost": [ { "_value": 1, "_type": { "$asset": "Wood" } } ] }
            """);
        Write("assets/Tax.json", $$"""
            { "$type": "Velmora.Core.ProductionConfig", "$name": "Tax", "resource": { "$asset": "{{taxResource}}" } }
            """);
        Write("templates/HouseTile.template.json", $$"""
            { "name": "HouseTile", "children": [ { "name": "Taxes", "components": [ { "$type": "Velmora.Core.TaxGenerator"{{generatorFields}} } ] } ] }
            """);
        // The case-sensitive filter keeps unrelated complaints about this minimal content out of
        // the Assert.Empty check.
        return [.. ContentValidator.Validate(_world.contentDirectory, [typeof(Map).Assembly, typeof(Kestrune.Common.Util).Assembly]).errors
            .Where(e => e.message.Contains("tax", StringComparison.Ordinal)).Select(e => $"{e.file} {e.jsonPath}: {e.message}")];
    }

    [Theory]
    [InlineData("Coins", """, "_config": { "$asset": "Tax" }""", "")]
    [InlineData("Gold", """, "_config": { "$asset": "Tax" }""", "Tax.json /resource: tax config \"Tax\"")]
    [InlineData("Coins", "", "/HouseTile/Taxes: component Velmora.Core.TaxGenerator: a tax generator needs its tax config")]
    public void ATaxGeneratorNeedsATaxConfigWithoutIngredients(string resource, string fields, string expected)
    {
        var errors = Errors(resource, fields);

        // An empty fragment is contained in every string, so the valid case needs its own
        // assertion.
        if (expected.Length == 0) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }
}
