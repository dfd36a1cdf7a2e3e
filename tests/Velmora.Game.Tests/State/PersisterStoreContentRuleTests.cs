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
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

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

        if (expected is null) Assert.Empty(errors);
        else Assert.StartsWith(expected, Assert.Single(errors), StringComparison.Ordinal);
    }
}
