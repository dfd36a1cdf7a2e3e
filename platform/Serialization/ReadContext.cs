using Platform.Assets;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>
/// What reading one content file needs: its name and error list for messages, the assets and templates that
/// references resolve against, and the roots that "$ref" paths start from.
/// </summary>
public sealed class ReadContext(string file, ContentErrors errors)
{
    readonly List<SceneEventBase> _events = [];

    public string file { get; } = file;

    public ContentErrors errors { get; } = errors;

    /// <summary>Where "$asset" references are looked up; the running loop's database unless set.</summary>
    public AssetDatabase? assets { get; init; } = GameLoop.current?.assets;

    /// <summary>Where "$template" references are looked up; the running loop's library unless set.</summary>
    public TemplateLibrary? templates { get; init; } = GameLoop.current?.templates;

    /// <summary>The file's root objects, which "$ref" paths start from; null where a file has no objects (asset files).</summary>
    public IReadOnlyList<SceneObject>? roots { get; set; }

    internal int depth;

    internal void Error(string jsonPath, string message) => errors.Add(file, jsonPath, message);

    internal void RecordEvent(SceneEventBase sceneEvent) => _events.Add(sceneEvent);

    /// <summary>Binds the persistent calls of every event read so far (their targets are resolved by now).</summary>
    public void BindEvents()
    {
        foreach (var sceneEvent in _events) sceneEvent.Bind(errors, file);
        _events.Clear();
    }
}
