/*
 * Checks what the content validator says about a StateMigrationHandler in scene data, without
 * starting the scene. Each test writes small JSON files into the content folder of a GameWorld,
 * runs ContentValidator over it and keeps only the errors that mention the field in question. An
 * error must name the scene file and the path of the object as well as the reason.
 */
using Platform.Serialization;
using Velmora.Util;

namespace Velmora.Game.Tests.Notice;

public sealed class StateMigrationContentRuleTests
{
    /// <summary>
    /// A null refusal means that the name is accepted, otherwise it is a part of the expected
    /// message. "state.dat" passes although it shares a stem with the save file, while
    /// "state.json.bak2" is refused as one of the names derived from "state.json".
    /// </summary>
    [Theory]
    [InlineData("savegame.dat", null)]
    [InlineData("state.dat", null)]
    [InlineData("", "empty")]
    [InlineData("../savegame.dat", "separator")]
    [InlineData("old\\savegame.dat", "separator")]
    [InlineData("..", "\"..\"")]
    [InlineData("state.json", "the save file \"state.json\" writes")]
    [InlineData("state.json.bak2", "the save file \"state.json\" writes")]
    [InlineData("state.json.corrupt-20260101T000000Z", "the save file \"state.json\" writes")]
    public void TheOldStateIsABareNameTheSaveNeverWrites(string name, string? refusal)
    {
        using var world = new GameWorld();
        var scenes = Path.Combine(world.contentDirectory, "scenes");
        Directory.CreateDirectory(scenes);
        // The save file is named in a different scene from the handler, so the rule has to compare
        // fields across scene files.
        File.WriteAllText(Path.Combine(scenes, "Core.scene.json"), """
            { "objects": [ { "name": "Saver", "components": [ { "$type": "Kestrune.Common.Persistence.ObjectSerializer", "_fileName": "state.json" } ] } ] }
            """);
        // The name is serialized to JSON because some cases need escaping: the backslash in
        // old\savegame.dat has to be doubled to keep the file readable. Nesting the handler under
        // Hud makes the expected path two levels deep.
        File.WriteAllText(Path.Combine(scenes, "Game.scene.json"), $$"""
            { "objects": [ { "name": "Hud", "children": [ { "name": "StateMigration", "components": [
                { "$type": "Velmora.Util.StateMigrationHandler", "_oldStateName": {{System.Text.Json.JsonSerializer.Serialize(name)}} } ] } ] } ] }
            """);

        var errors = ContentValidator.Validate(world.contentDirectory, [typeof(StateMigrationHandler).Assembly, typeof(Kestrune.Common.Util).Assembly]);

        // The scene is minimal and draws other errors, such as the missing compensation pool, so
        // these are filtered out.
        var found = errors.errors.Where(e => e.message.Contains("_oldStateName", StringComparison.Ordinal)).ToList();
        if (refusal is null)
        {
            Assert.Empty(found);
            return;
        }
        // Exactly one error is allowed, so a name may not be reported twice for overlapping
        // reasons.
        var error = Assert.Single(found);
        Assert.Equal(("scenes/Game.scene.json", "/Hud/StateMigration"), (error.file, error.jsonPath));
        Assert.Contains(refusal, error.message);
    }

    /// <summary>
    /// The pool reference is required: leaving it out is an error, and naming an existing asset
    /// clears it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHandlerNamesThePoolItPaysFrom(bool named)
    {
        using var world = new GameWorld();
        var scenes = Path.Combine(world.contentDirectory, "scenes");
        Directory.CreateDirectory(scenes);
        // Written in both cases, so that the reference in the scene is the only difference. The
        // assets folder is not created here and has to come with the GameWorld.
        File.WriteAllText(Path.Combine(world.contentDirectory, "assets", "Compensation.json"), """
            { "$type": "Kestrune.Common.Economy.RewardPool", "$name": "Compensation", "_identifier": "c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0" }
            """);
        // Starts with a comma because it is placed directly after the last property of the
        // component.
        var pool = named ? """, "_compensation": { "$asset": "Compensation" }""" : "";
        File.WriteAllText(Path.Combine(scenes, "Game.scene.json"), $$"""
            { "objects": [ { "name": "StateMigration", "components": [
                { "$type": "Velmora.Util.StateMigrationHandler", "_oldStateName": "savegame.dat"{{pool}} } ] } ] }
            """);

        var errors = ContentValidator.Validate(world.contentDirectory, [typeof(StateMigrationHandler).Assembly, typeof(Kestrune.Common.Util).Assembly]);

        var found = errors.errors.Where(e => e.message.Contains("_compensation", StringComparison.Ordinal)).ToList();
        // Single runs first and fails on an empty list, so the index that follows it is valid.
        if (named) Assert.Empty(found);
        else Assert.Equal(("scenes/Game.scene.json", "/StateMigration"), (Assert.Single(found).file, found[0].jsonPath));
    }
}
