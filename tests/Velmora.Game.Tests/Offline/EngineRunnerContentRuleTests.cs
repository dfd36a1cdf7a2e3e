/*
 * Checks that content validation refuses a scene where an engine runner object sits beside the
 * game manager. Each case writes a small scene file into the world's content directory, validates
 * that whole directory and keeps just the messages about an engine runner, so unrelated findings
 * cannot decide the result.
 */
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Game.Tests.Offline;

public sealed class EngineRunnerContentRuleTests : IDisposable
{
    const string Runner = """{ "name": "Engine", "components": [ { "$type": "Kestrune.IncrementalEngine.RoutineEngineRunner" } ] }""";
    const string Manager = """{ "name": "GameManager", "components": [ { "$type": "Velmora.Core.GameManager" } ] }""";

    readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true, true, "scenes/Game.scene.json /Engine")]
    [InlineData(false, true, "")]       // with no manager a scene must bring its own runner
    [InlineData(true, false, "")]
    public void ARunnerPlacedBesideTheGameManagerIsRefused(bool withManager, bool withRunner, string expected)
    {
        var roots = new List<string>();
        if (withRunner) roots.Add(Runner);
        if (withManager) roots.Add(Manager);
        var path = Path.Combine(_world.contentDirectory, "scenes", "Game.scene.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $$"""{ "objects": [ {{string.Join(", ", roots)}} ] }""");

        var errors = ContentValidator.Validate(_world.contentDirectory, [typeof(Map).Assembly, typeof(Kestrune.Common.Util).Assembly]).errors
            .Where(e => e.message.Contains("engine runner", StringComparison.Ordinal)).Select(e => $"{e.file} {e.jsonPath}").ToList();

        // An empty expectation means no such error. Otherwise there must be exactly one, naming
        // the scene file and the runner's object, so a rule that reported it twice would fail
        // here.
        if (expected.Length == 0) Assert.Empty(errors);
        else Assert.Equal(expected, Assert.Single(errors));
    }
}
