using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>Loads a scene additively and completes when the load is done.</summary>
public class SceneLoadStage : InitializationStage
{
    [Serialized] SceneReference _scene = new();

    AsyncOperation? _loadOperation;

    public SceneReference scene => _scene;

    public override float progress => _loadOperation?.progress ?? base.progress;

    protected override void OnEnter()
    {
        var sceneName = _scene.SceneName;
        _loadOperation = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        _loadOperation.completed += OnLoaded;
    }

    void OnLoaded(AsyncOperation operation)
    {
        // A scene that failed to load is logged and passed: start-up must not hang on it.
        if (operation.error is { } error) Log.Error($"{name}: {error}", this);
        if (this.IsAlive()) Complete();
    }
}
