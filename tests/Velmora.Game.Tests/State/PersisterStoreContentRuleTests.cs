/*
 * Checks two content rules on the stores that persister components fill: a buildings store must be
 * a member of the game state, and a quest store must be listed there and filled by one persister.
 * Each test writes small asset and scene files into the content directory of a fresh GameWorld,
 * runs ContentValidator over it and compares the errors reported. The errors are first filtered by
 * message text, so the minimal content may break other rules without failing a test.
 */
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Game.Tests.State;

/// <summary>A game state holding the "Saved" buildings store, and a scene whose buildings persister fills one store.</summary>
public sealed class PersisterStoreContentRuleTests : IDisposable
{
    readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    void Write(string file, string json)
    {
        var path = Path.Combine(_world.contentDirectory, file);
        // The assets and scenes folders may not exist yet; CreateDirectory does nothing when the
        // folder is already there.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// A null expected means no error. Stray exists as an asset of the same type as Saved, so the
    /// second case fails on membership alone, not on a reference that can't be resolved.
    /// </summary>
    [Theory]
    [InlineData("Saved", null)]
    [InlineData("Stray", "scenes/Game.scene.json /Game/Buildings: component Velmora.Core.BuildingsPersister: its store \"Stray\" is no member of the game state \"GameState\"")]
    public void APersistersStoreMustBeAGameStateMember(string store, string? expected)
    {
        Write("assets/Saved.json", """{ "$type": "Velmora.Core.BuildingsState", "$name": "Saved" }""");
        Write("assets/Stray.json", """{ "$type": "Velmora.Core.BuildingsState", "$name": "Stray" }""");
        Write("assets/GameState.json", """{ "$type": "Velmora.Core.GameState", "$name": "GameState", "buildingsState": { "$asset": "Saved" } }""");
        Write("scenes/Game.scene.json", $$"""
            { "objects": [ { "name": "Game", "children": [ { "name": "Buildings",
              "components": [ { "$type": "Velmora.Core.BuildingsPersister", "_state": { "$asset": "{{store}}" } } ] } ] } ] }
            """);

        var errors = ContentValidator.Validate(_world.contentDirectory, [typeof(Map).Assembly, typeof(Kestrune.Common.Util).Assembly]).errors
            .Where(e => e.message.Contains("game state", StringComparison.Ordinal)).Select(e => $"{e.file} {e.jsonPath}: {e.message}").ToList();

        // Assert.Single also fails on a second matching error. Only the start of the message is
        // compared, so text after it is free to change.
        if (expected is null) Assert.Empty(errors);
        else Assert.StartsWith(expected, Assert.Single(errors), StringComparison.Ordinal);
    }

    const string QuestPersister = "component Kestrune.Common.Quests.QuestPersister: ";

    // Each case: the quest stores the game state lists, then "object=store" for each controller's quest persister.
    [Theory]
    [InlineData("Daily,Milestones", "Daily=Daily,Milestones=Milestones")]
    [InlineData("Daily,Milestones", "Daily=Daily,Milestones=Daily",
        "scenes/Game.scene.json /Game/Milestones: " + QuestPersister + "its store \"Daily\" is already filled by the quest persister at scenes/Game.scene.json: /Game/Daily; two controllers on one store clear each other's records and share one renewal deadline",
        "assets/GameState.json /questStates/1: game state \"GameState\" lists quest store \"Milestones\", but no quest persister fills it, so no quest progress is ever saved there")]
    [InlineData("Daily", "Daily=Daily,Milestones=Milestones",
        "scenes/Game.scene.json /Game/Milestones: " + QuestPersister + "its store \"Milestones\" is no member of the game state \"GameState\", so it would never be saved; quest stores are listed in its questStates")]
    public void AQuestStoreIsFilledByExactlyOnePersisterAndListedInTheGameState(string listed, string persisters, params string[] expected)
    {
        // Both stores are written in each case, so a store left out of the list is still a real
        // asset.
        foreach (var store in new[] { "Daily", "Milestones" })
            Write($"assets/{store}.json", $$"""{ "$type": "Kestrune.Common.Quests.QuestStateCollection", "$name": "{{store}}" }""");
        var questStates = string.Join(", ", listed.Split(',').Select(s => $$"""{ "$asset": "{{s}}" }"""));
        Write("assets/GameState.json", $$"""{ "$type": "Velmora.Core.GameState", "$name": "GameState", "questStates": [ {{questStates}} ] }""");
        // The part before the equals sign names the scene object and so its error path, the part
        // after it the store: Milestones=Daily puts a persister on /Game/Milestones that fills
        // Daily.
        var children = string.Join(", ", persisters.Split(',').Select(p => p.Split('=')).Select(p => $$"""
            { "name": "{{p[0]}}", "components": [ { "$type": "Kestrune.Common.Quests.QuestPersister", "_state": { "$asset": "{{p[1]}}" } } ] }
            """));
        Write("scenes/Game.scene.json", $$"""{ "objects": [ { "name": "Game", "children": [ {{children}} ] } ] }""");

        var errors = ContentValidator.Validate(_world.contentDirectory, [typeof(Map).Assembly, typeof(Kestrune.Common.Util).Assembly]).errors
            .Where(e => e.message.Contains("quest", StringComparison.Ordinal) && !e.message.Contains("_elements", StringComparison.Ordinal))
            .Select(e => $"{e.file} {e.jsonPath}: {e.message}");

        // Compares order as well as text, so the scene's error has to come before the one for
        // GameState.json. With no expected strings the array is empty and no error may remain.
        Assert.Equal(expected, errors);
    }
}
