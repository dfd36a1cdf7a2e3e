/*
 * Runs ContentValidator over content folders written by each test and checks the errors it
 * collects. WriteGoodContent lays down a set whose references all resolve, and the tests either
 * validate it as it is or add faulty files beside it. The two small rules at the end stand in for
 * project rules: one keeps the content set it is handed, the other reports a fixed error.
 * Validation needs the fixture's game loop to be running.
 */
using Platform.Core;
using Platform.Serialization;
using Platform.Tests.Assets;
using Platform.Tests.Scenes;

namespace Platform.Tests.Serialization;

public sealed class ContentValidatorTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The files refer to each other across folders: Mill produces Grain, the Spawner in Main uses
    /// the Tower template, and Tower's turret uses the Sunset palette. Removing or renaming one
    /// breaks the file that points to it, and the clean run would then report an error.
    /// </summary>
    void WriteGoodContent()
    {
        _game.WriteContent("assets/Mill.json", """{ "$type": "Platform.Tests.Assets.Building", "$name": "Mill", "cost": 5, "produces": { "$asset": "Grain" } }""");
        _game.WriteContent("assets/Grain.json", """{ "$type": "Platform.Tests.Assets.Resource", "$name": "Grain", "value": 2 }""");
        _game.WriteContent("assets/Sunset.json", """{ "$type": "Platform.Tests.Serialization.Palette", "$name": "Sunset" }""");
        _game.WriteContent("localization/en/ui.json", """{ "entries": { "Hello": "Hello {name}" } }""");
        _game.WriteContent("templates/Tower.template.json", """
            { "name": "Tower", "components": [ { "$type": "Platform.Tests.Assets.Turret", "palette": { "$asset": "Sunset" } } ] }
            """);
        _game.WriteContent("scenes/Main.scene.json", """
            { "objects": [ { "name": "Spawner", "components": [
                { "$type": "Platform.Tests.Assets.Spawner", "prefab": { "$template": "Tower", "$component": "Platform.Tests.Assets.Turret" } } ] } ] }
            """);
    }

    [Fact]
    public void CleanContentPassesAndRulesSeeAllOfIt()
    {
        WriteGoodContent();
        var rule = new RecordingRule();

        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(ContentValidatorTests).Assembly], [rule]);

        // Comparing the text rather than a count makes a failure print the unexpected errors.
        Assert.Equal("", errors.ToString());
        // The rule has a set only if Validate called it, so this also depends on rules being run.
        var content = rule.seen!;
        Assert.Equal(["Grain", "Mill", "Sunset"], content.assets.all.Select(a => a.name));
        Assert.Equal("assets/Mill.json", content.FileOf(content.assets.Get<Building>("Mill")));
        Assert.Equal(("Main", "scenes/Main.scene.json"), (content.scenes.Single().name, content.scenes.Single().file));
        Assert.Equal("Tower", content.templates.Single().roots.Single().name);
        // The validator loads into a content set of its own; the running game's assets must stay
        // empty.
        Assert.Empty(_game.loop.assets.all);
        Assert.Empty(_game.log.At(LogLevel.Error));
    }

    [Fact]
    public void EveryProblemIsCollectedInOneRun()
    {
        WriteGoodContent();
        // Clashes with the Grain asset from the good content, and the error is expected against
        // this file, not against assets/Grain.json.
        _game.WriteContent("assets/bad/Dup.json", """{ "$type": "Platform.Tests.Assets.Resource", "$name": "Grain" }""");
        _game.WriteContent("assets/bad/FileInfo.json", """{ "$type": "System.IO.FileInfo", "$name": "Secrets" }""");
        // One bad cost gives two expected errors: the message Shack logs as it enables, placed at
        // the file's root, and the one about its cost field.
        _game.WriteContent("assets/bad/Shack.json", """{ "$type": "Platform.Tests.Assets.Building", "$name": "Shack", "cost": -1 }""");
        _game.WriteContent("assets/bad/Clay.json", """{ "$type": "Platform.Tests.Assets.Resource", "$name": "Clay", "valeu": 1 }""");
        _game.WriteContent("localization/en/menu.json", "{ \"entries\": {\n \"Play\": \"Play\"\n ");
        _game.WriteContent("templates/Wall.template.json", """
            { "name": "Wall", "components": [ { "$type": "Platform.Tests.Assets.Turret", "palette": { "$asset": "Moonlight" } } ] }
            """);
        _game.WriteContent("scenes/Town.scene.json", """
            { "objects": [ { "name": "Town", "components": [
                { "$type": "Platform.Tests.Assets.Spawner", "prefab": { "$template": "Castle" } },
                { "$type": "Platform.Tests.Assets.Turret", "muzzle": { "$ref": "Town/Gate" } },
                { "$type": "Game.Nothing" } ] } ] }
            """);
        // Valid JSON; only the file name is wrong for the scenes folder.
        _game.WriteContent("scenes/notes.json", "{}");

        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(ContentValidatorTests).Assembly]);

        // Kept in ordinal order to match the sorted results below. Capitals sort before small
        // letters, so scenes/Town comes before scenes/notes, and a new entry must be placed
        // accordingly.
        string[] expected =
        [
            "assets/bad/Clay.json: /valeu: unknown field \"valeu\"",
            "assets/bad/Dup.json: /$name: duplicate asset name \"Grain\"",
            "assets/bad/FileInfo.json: /$type: type \"System.IO.FileInfo\" is not allowed",
            "assets/bad/Shack.json: /: cost -1 is negative",
            "assets/bad/Shack.json: /cost: a cost is never negative",
            "localization/en/menu.json: /: malformed JSON at line 3",
            "scenes/Town.scene.json: /objects/0/components/0/prefab: no template \"Castle\"",
            "scenes/Town.scene.json: /objects/0/components/1/muzzle: no object at \"Town/Gate\"",
            "scenes/Town.scene.json: /objects/0/components/2: type \"Game.Nothing\" is not allowed",
            "scenes/notes.json: /: files here are named <Name>.scene.json",
            "templates/Wall.template.json: /components/0/palette: no asset \"Moonlight\"",
        ];
        var found = errors.errors.Select(e => e.ToString()).Order(StringComparer.Ordinal).ToArray();
        // Checked before the loop so that a missing or extra error fails here; the loop then
        // compares only the start of each message, leaving room for further detail.
        Assert.Equal(expected.Length, found.Length);
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], found[i]);
        Assert.DoesNotContain(_game.log.At(LogLevel.Error), e => e.message.StartsWith("assets/", StringComparison.Ordinal));
    }

    // Shack logs "cost -1 is negative" as it enables; a rule may carry that text with its place instead.
    [Theory]
    [InlineData(null, ": cost -1 is negative")]
    [InlineData("assets/Shack.json", "/cost: cost -1 is negative (the floor is 0)")]
    [InlineData("assets/Mill.json", ": cost -1 is negative")]
    public void ALoggedErrorARuleAlreadyReportedForItsFileIsNotRepeated(string? ruleFile, string expected)
    {
        _game.WriteContent("assets/Shack.json", """{ "$type": "Platform.Tests.Assets.Building", "$name": "Shack", "cost": -1 }""");
        // The rule's message contains the logged text. Aimed at Shack.json it replaces the logged
        // error; aimed at Mill.json it concerns another file, so the logged one stays.
        IContentRule[] rules = ruleFile is null ? [] : [new CarryingRule(ruleFile, "/cost", "cost -1 is negative (the floor is 0)")];

        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(ContentValidatorTests).Assembly], rules);

        // Only Shack's errors are compared, which drops the one a rule put on Mill.json. A logged
        // error has an empty path, so its line begins with a colon, which sorts after the slash of
        // "/cost".
        Assert.Equal(["/cost: a cost is never negative", expected],
            errors.errors.Where(e => e.file == "assets/Shack.json").Select(e => $"{e.jsonPath}: {e.message}").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ValidatingNeedsARunningLoop()
    {
        // Ends the loop before validating. The test class disposes the fixture again afterwards,
        // so SceneFixture.Dispose has to tolerate a second call.
        _game.Dispose();

        var e = Assert.Throws<InvalidOperationException>(() => ContentValidator.Validate(_game.contentDirectory));
        Assert.Contains("game loop", e.Message);
    }

    sealed class CarryingRule(string file, string jsonPath, string message) : IContentRule
    {
        /// <summary>
        /// Reports without looking at the content, so the file it names need not exist.
        /// </summary>
        public void Check(ContentSet content, ContentErrors errors) => errors.Add(file, jsonPath, message);
    }

    sealed class RecordingRule : IContentRule
    {
        public ContentSet? seen;

        /// <summary>
        /// Keeps the set so the test can inspect it after Validate returns.
        /// </summary>
        public void Check(ContentSet content, ContentErrors errors) => seen = content;
    }
}
