using Kestrune.Common;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Startup;

public sealed class StateLoadStageTests : IDisposable
{
    const string Controller = "Kestrune.Common.Persistence.SerializerController";

    /// <summary>A serializer without a state asset: with no file it starts fresh, and any file makes its load fault.</summary>
    const string Saver = $$"""
        { "name": "Saver", "components": [
            { "$type": "Kestrune.Common.Persistence.ObjectSerializer", "_fileName": "state" },
            { "$type": "Kestrune.Common.Persistence.JsonAdapter" },
            { "$type": "{{Controller}}" } ] }
        """;

    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    static (string, string) Stage(string fields = "") => ("StateLoad", StartupWorld.Kind<StateLoadStage>(fields));

    [Fact]
    public void AFaultedLoadIsLoggedAndStartUpGoesOn()
    {
        _game.WriteContent("scenes/Core.scene.json", $$"""{ "objects": [ {{Saver}} ] }""");
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "state"), "{}");
        var world = new StartupWorld(_game, Stage(), ("After", StartupWorld.Manual())).Load();
        // Left empty, the stage takes the controller of the scene that stays loaded.
        SceneManager.LoadScene("Core", LoadSceneMode.Additive);
        var stage = world.Stage<StateLoadStage>("StateLoad");

        Assert.True(_game.RunUntil(() => stage.isComplete, 10));
        _game.RunFrame();

        Assert.Contains(_game.Logged(LogLevel.Exception), e => e.message.Contains("no object to load"));
        Assert.Contains(_game.log, e => e.message == StateLoadStage.CompleteMessage);
        Assert.Single(world.Stage<ManualStage>("After").entries);
        // Not counted as loaded, so no automatic save can overwrite the file that failed.
        Assert.False(SceneManager.FindObjectOfType<SerializerController>()!.isStateLoaded);
    }

    [Theory]
    [InlineData("$ref", "Startup/Saver", true)]
    [InlineData("$template", "Saver", false)]
    public void ATemplateIsCopiedForTheLoadAndTheCopyDestroyedAfter(string kind, string target, bool sceneObject)
    {
        _game.WriteContent("templates/Saver.template.json", Saver);
        var world = new StartupWorld(_game, [Saver], Stage($$"""
            "_serializer": { "{{kind}}": "{{target}}", "$component": "{{Controller}}" }
            """)).Load();
        var stage = world.Stage<StateLoadStage>("StateLoad");

        Assert.True(_game.RunUntil(() => stage.isComplete, 10));
        _game.RunFrame();

        Assert.Equal(sceneObject, stage.serializer!.isStateLoaded);
        // The scene's own saver is the one live controller left either way.
        Assert.Single(SceneManager.FindObjectsOfType<SerializerController>());
        Assert.Contains(_game.log, e => e.message == StateLoadStage.CompleteMessage);
    }
}
