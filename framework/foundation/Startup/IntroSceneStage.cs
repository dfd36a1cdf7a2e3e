using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Plays the intro scene on the first run: loads it additively, waits for its completion event, unloads it and
/// completes once the unload has finished. Later starts skip it, as for any first-run stage.
/// </summary>
public class IntroSceneStage : FirstRunStage
{
    [Serialized] SceneReference _scene = new();
    [Serialized] GenericEvent? _introCompleteEvent = null;

    AsyncOperation? _loadOperation;
    GenericEvent? _listeningTo;
    Callback<GenericEvent>? _onIntroComplete;

    public SceneReference scene => _scene;

    protected override void OnEnter()
    {
        if (_introCompleteEvent.IsAlive())
        {
            _onIntroComplete ??= OnIntroComplete;
            _listeningTo = _introCompleteEvent;
            _listeningTo.RegisterGenericListener(_onIntroComplete);
        }
        else Log.Error($"{name}: no intro completion event, so the intro can't end on its own.", this);
        _loadOperation = SceneManager.LoadSceneAsync(_scene.SceneName, LoadSceneMode.Additive);
        _loadOperation.completed += OnLoaded;
    }

    void OnLoaded(AsyncOperation operation)
    {
        if (operation.isCancelled || operation.error is not { } error) return;
        // Without its scene the intro never ends; pass it rather than hold start-up forever.
        Log.Error($"{name}: {error}; the intro is skipped.", this);
        StopListening();
        if (this.IsAlive() && !isComplete) Complete();
    }

    void OnIntroComplete(GenericEvent channel)
    {
        // Once: a second raise must not unload twice.
        StopListening();
        SceneManager.UnloadSceneAsync(_scene.SceneName).completed += OnUnloaded;
    }

    void OnUnloaded(AsyncOperation operation)
    {
        if (this.IsAlive()) Complete();
    }

    protected override void OnComplete() => StopListening();

    protected override void OnDestroy() => StopListening();

    void StopListening()
    {
        if (_listeningTo is not null && _onIntroComplete is not null) _listeningTo.UnregisterGenericListener(_onIntroComplete);
        _listeningTo = null;
    }
}
