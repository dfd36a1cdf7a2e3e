/*
 * Checks what content validation reports for a store screenshot tool whose labels, locales and
 * variant names end up in file names. The test writes a scene mixing good and bad names, validates
 * the content folder with the framework's assembly, and compares the whole error list, order
 * included.
 */
using Kestrune.Common;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Screenshots;

public sealed class StoreScreenshotContentRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void LabelsLocalesAndVariantNamesMustBePlainFileNamePartsAndLocalesMustExist()
    {
        _game.WriteContent("localization/en/Main.json", """{ "entries": { "title": "Velmora" } }""");
        _game.WriteContent("scenes/Shots.scene.json", """
            { "objects": [ { "name": "Tool", "components": [ {
                "$type": "Kestrune.Common.StoreScreenshotTool",
                "_screens": [ { "label": "Phone", "dimensions": [540, 960] }, { "label": "a/b", "dimensions": [1, 1] } ],
                "_locales": [ "en", "", "fr", "../en" ],
                "_variantGroups": [ { "$ref": "Tool/Group", "$component": "Kestrune.Common.ScreenshotVariantGroup" } ] } ],
              "children": [ { "name": "Group", "components": [ {
                "$type": "Kestrune.Common.ScreenshotVariantGroup", "Variants": [ { "$ref": "Tool/Group/Day" }, { "$ref": "Tool/Group/Night?" } ] } ],
                "children": [ { "name": "Day" }, { "name": "Night?" } ] } ] } ] }
            """);

        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(Util).Assembly]);

        // Name errors come before the missing folder. The locale "../en" is reported once, for its
        // form, and not again for its folder, and the variant's error is filed under the tool that
        // refers to its group.
        Assert.Equal(
        [
            "scenes/Shots.scene.json: /Tool: store screenshots: the screen label \"a/b\" is not a plain file-name part",
            "scenes/Shots.scene.json: /Tool: store screenshots: the locale \"../en\" is not a plain file-name part",
            "scenes/Shots.scene.json: /Tool: store screenshots: the variant name \"Night?\" is not a plain file-name part",
            "scenes/Shots.scene.json: /Tool: store screenshots: the locale \"fr\" has no folder under localization/",
        ], errors.errors.Select(e => e.ToString()));
    }
}
