using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Startup;

/// <summary>
/// A loading scene named "Loading" whose manager runs the given stages (child objects of "Startup", in order), with
/// the manager's progress reports and completion recorded against game time.
/// </summary>
internal sealed class StartupWorld
{
    public const string SceneName = "Loading";

    readonly GameFixture _game;

    public StartupWorld(GameFixture game, params (string name, string component)[] stages)
        : this(game, [], stages)
    {
    }

    /// <summary>The stages, and <paramref name="others"/> (whole objects) beside them under "Startup".</summary>
    public StartupWorld(GameFixture game, string[] others, params (string name, string component)[] stages)
    {
        _game = game;
        var children = string.Join(",\n", stages.Select(s => $$"""{ "name": "{{s.name}}", "components": [ {{s.component}} ] }""").Concat(others));
        var references = string.Join(", ", stages.Select(StageReference));
        game.WriteContent($"scenes/{SceneName}.scene.json", $$"""
            { "objects": [ { "name": "Startup",
                "components": [ { "$type": "Kestrune.Common.InitializationManager",
                    "_loadingScene": { "m_ScenePath": "scenes/{{SceneName}}.scene.json" },
                    "_stages": [ {{references}} ] } ],
                "children": [ {{children}} ] } ] }
            """);
    }

    public InitializationManager manager { get; private set; } = null!;

    public List<(float time, float value)> reports { get; } = [];

    public List<float> completions { get; } = [];

    public static string Manual(bool complete = false, int weight = 1, int enterDelay = 0) =>
        $$"""{ "$type": "{{typeof(ManualStage).FullName}}", "alreadyComplete": {{(complete ? "true" : "false")}}, "Weight": {{weight}}, "EnterDelay": {{enterDelay}} }""";

    public static string Kind<T>(string fields = "") where T : InitializationStage =>
        $$"""{ "$type": "{{typeof(T).FullName}}"{{(fields.Length > 0 ? ", " + fields : "")}} }""";

    /// <summary>Loads the assets written so far and the loading scene; the manager starts on the next frame.</summary>
    public StartupWorld Load()
    {
        _game.LoadContent();
        return Reload();
    }

    /// <summary>Loads the loading scene again, as a later start of the app would.</summary>
    public StartupWorld Reload()
    {
        var scene = SceneManager.LoadScene(SceneName) ?? throw new InvalidOperationException("the loading scene did not load");
        manager = scene.GetRootObjects().Single().GetComponent<InitializationManager>()!;
        reports.Clear();
        completions.Clear();
        manager.onProgress.AddListener(value => reports.Add((Time.time, value)));
        manager.onInitializationComplete.AddListener(() => completions.Add(Time.time));
        return this;
    }

    public T Stage<T>(string name) where T : InitializationStage =>
        manager.sceneObject.Find(name)!.GetComponent<T>()!;

    static string StageReference((string name, string component) stage)
    {
        // The $type of the stage's own JSON names the component the reference takes.
        var type = stage.component.Split('"')[3];
        return $$"""{ "$ref": "Startup/{{stage.name}}", "$component": "{{type}}" }""";
    }
}
