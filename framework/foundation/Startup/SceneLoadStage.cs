using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Loads a scene additively and completes when the load is done. A scene that fails to load fails start-up: the
/// stage never completes and the application carries the reason.
/// </summary>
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
        // The game ended while the scene was loading: nothing went wrong, and there is nothing left to start.
        if (operation.isCancelled) return;
        if (operation.error is { } error)
        {
            // The stages after this one need the scene, so start-up stops here and the host reports why.
            Application.Fail(error, this);
            return;
        }
        if (this.IsAlive()) Complete();
    }
}
