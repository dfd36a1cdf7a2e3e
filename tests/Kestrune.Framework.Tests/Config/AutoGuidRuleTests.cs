/*
 * Tests the validator's rule for GUID fields: 32 hex digits, without dashes, and not used twice in
 * the same place of the same asset type. Tool, Part and Badge are sample content types that exist
 * to be named in the JSON the test writes. WriteAsset puts the files down, one validation covers
 * them together, and Trim shortens each error before the comparison.
 */
using Kestrune.Common;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Config;

public sealed class Tool : IdentifiableObject
{
    public List<Part> parts = [];
}

[Serializable]
public sealed class Part
{
    /// <summary>
    /// A marked field in a nested list element, which shows that the rule reaches below the asset's
    /// own identifier.
    /// </summary>
    [AutoGuid] public string id = "";
}

public sealed class Badge : IdentifiableObject
{
}

public sealed class AutoGuidRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    const string Hammer = "0f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2b";
    const string Saw = "AB12CD34EF56AB78CD90EF12AB34CD56";

    /// <summary>
    /// The extra text is placed straight after the identifier, so it must begin with a comma.
    /// </summary>
    void WriteAsset(string name, string type, string identifier, string extra = "") =>
        _game.WriteContent($"assets/{name}.json",
            $$"""{ "$type": "Kestrune.Framework.Tests.Config.{{type}}", "$name": "{{name}}", "_identifier": "{{identifier}}"{{extra}} }""");

    [Fact]
    public void EveryIdentifierIs32HexDigitsAndUniquePerAssetType()
    {
        // Saw serves both as part id and as the identifier of the next asset. Only the repeated
        // part id is an error, so the two fields are checked separately.
        WriteAsset("Hammer", "Tool", Hammer, $$""", "parts": [ { "id": "{{Saw}}" }, { "id": "{{Saw}}" }, { "id": "head" } ]""");
        WriteAsset("Saw", "Tool", Saw);
        WriteAsset("Copy", "Tool", Hammer.ToUpperInvariant());
        WriteAsset("Medal", "Badge", Hammer);                                        // another type may share it
        WriteAsset("Dashed", "Badge", "0f8e4c2a-9b7d-4e1f-8a6c-3b5d7e9f1a2b");
        WriteAsset("Blank", "Badge", "");
        WriteAsset("Odd", "Badge", "0f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2g");

        // The test assembly is passed as well, because Tool and Badge are declared in it.
        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(Util).Assembly, typeof(AutoGuidRuleTests).Assembly]);

        // The order counts: errors follow the file paths, so of two equal identifiers the later
        // file, Hammer after Copy, is blamed and the earlier one named.
        Assert.Equal(
        [
            "assets/Blank.json: /_identifier: _identifier is empty",
            "assets/Dashed.json: /_identifier: _identifier \"0f8e4c2a-9b7d-4e1f-8a6c-3b5d7e9f1a2b\" is not a GUID of 32 hex digits",
            "assets/Hammer.json: /_identifier: _identifier \"0f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2b\" is already used by assets/Copy.json /_identifier",  // case doesn't tell GUIDs apart
            "assets/Hammer.json: /parts/1/id: id \"AB12CD34EF56AB78CD90EF12AB34CD56\" is already used by assets/Hammer.json /parts/0/id",
            "assets/Hammer.json: /parts/2/id: id \"head\" is not a GUID of 32 hex digits",
            "assets/Odd.json: /_identifier: _identifier \"0f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2g\" is not a GUID of 32 hex digits",
        ], errors.errors.Select(e => Trim(e.ToString())));
    }

    /// <summary>Up to the reason's first clause, so the assertion reads the what and where.</summary>
    static string Trim(string error)
    {
        // An error without a semicolon is returned whole.
        int cut = error.IndexOf(';', StringComparison.Ordinal);
        return cut < 0 ? error : error[..cut];
    }
}
