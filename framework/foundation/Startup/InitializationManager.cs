using System.Collections;
using Platform.Core;
using Platform.Events;
using Platform.Localization;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Runs the start-up stages of its scene one after the other while the loading scene shows progress; when the
/// last has completed it reports full progress, waits <c>_finalizationDelay</c>, unloads the loading scene and
/// raises its completion. Also the home of the framework's execution-order classes.
/// </summary>
public class InitializationManager : ComponentSingleton<InitializationManager>
{
    public const int InitOrderEarliest = -500;
    public const int InitOrderDependencies = -200;
    public const int InitOrderPersister = -100;
    public const int InitOrderSingleton = -50;
    public const int InitOrderJustBeforeDefault = -10;
    public const int InitOrderJustAfterDefault = 10;
    public const int InitOrderLate = 100;

    public const string DefaultLoadingSceneName = "LoadingScene";

    /// <summary>How often the progress monitor reports, in seconds of game time.</summary>
    public const float ProgressInterval = 0.2f;

    [Serialized] List<InitializationStage?> _stages = [];
    [Serialized] SceneReference _loadingScene = new();
    /// <summary>Delay after initialization is complete (ex. show 100% progress); 0.1 to 1 s.</summary>
    [Serialized] float _finalizationDelay = 0.5f;
    [Serialized] SceneEvent _onInitializationBegin = new();
    [Serialized] SceneEvent<float> _onProgress = new();
    [Serialized] SceneEvent _onInitializationComplete = new();

    ComponentInvoker _invoker = null!;
    int _weightSum;
    int _currentStage;
    bool _isStarted;

    // Made once: the invoker keys calls by delegate, and a stage's completion event holds this one.
    Action? _proceed;
    Action? _finalize;
    Action? _begin;

    public IReadOnlyList<InitializationStage?> stages => _stages;

    public SceneReference loadingScene => _loadingScene;

    public float finalizationDelay => _finalizationDelay;

    /// <summary>The index of the stage being run; the number of stages once finished.</summary>
    public int currentStage => _currentStage;

    public int weightSum => _weightSum;

    public bool isInitializationFinished => _isStarted && _currentStage == _stages.Count;

    public SceneEvent onInitializationBegin => _onInitializationBegin;

    public SceneEvent<float> onProgress => _onProgress;

    public SceneEvent onInitializationComplete => _onInitializationComplete;

    /// <summary>
    /// The weighted share of completed work. A list whose weights sum to 0 (or less) has no share to give: it
    /// reads 0 until the run finishes, then 1.
    /// </summary>
    public float progress
    {
        get
        {
            if (isInitializationFinished) return 1f;
            if (_weightSum <= 0) return 0f;
            float sum = 0f;
            for (int i = 0; i < _stages.Count; i++)
                if (_stages[i] is { } stage && stage.IsAlive()) sum += stage.progress * stage.Weight;
            return Math.Clamp(sum / _weightSum, 0f, 1f);
        }
    }

    /// <summary>Loads the named scene as the only scene; its manager runs its stages.</summary>
    public static AsyncOperation BeginInitialization(string sceneName) =>
        SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);

    /// <summary>Loads the named scene over the running ones, unless it is loaded already (then null).</summary>
    public static AsyncOperation? BeginOverlayInitialization(string sceneName)
    {
        if (SceneManager.IsLoaded(sceneName)) return null;
        return SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
    }

    protected override void OnCreateInstance()
    {
        _invoker = GetComponent<ComponentInvoker>() ?? AddComponent<ComponentInvoker>();
        _proceed = Proceed;
        _finalize = FinishInitialization;
        _begin = Begin;
    }

    protected override void Start()
    {
        _weightSum = 0;
        for (int i = 0; i < _stages.Count; i++)
        {
            if (_stages[i] is { } stage && stage.IsAlive()) _weightSum += stage.Weight;
            else Log.Error($"{name}: start-up stage {i} is missing; it is skipped.", this);
        }
        _currentStage = 0;
        _isStarted = true;
        if (Localization.isInitialized) Begin();
        else _invoker.RunWhen(_begin!, static () => Localization.isInitialized, 0f);
    }

    protected override void OnDestroyInstance()
    {
        if (_currentStage < _stages.Count && _stages[_currentStage] is { } stage) stage.OnCompleteStage.RemoveListener(_proceed!);
    }

    void Begin()
    {
        _onInitializationBegin.Invoke();
        Proceed();
        if (!isInitializationFinished) StartRoutine(MonitorProgress());
    }

    /// <summary>Moves to the first stage still to do and schedules its entry; finishes when none is left.</summary>
    public void Proceed()
    {
        // The stage that just completed (if any) is done with us, so a stray second Complete() can't re-run this.
        if (_currentStage < _stages.Count && _stages[_currentStage] is { } previous)
        {
            previous.OnCompleteStage.RemoveListener(_proceed!);
            // Completed before its delay ran out: it must not be entered afterwards.
            _invoker.CancelInvoke(previous.Enter);
        }

        for (int i = _currentStage; i < _stages.Count; i++)
        {
            if (_stages[i] is not { } stage || !stage.IsAlive() || stage.isComplete) continue;
            _currentStage = i;
            stage.OnCompleteStage.AddListener(_proceed!);
            float delay = stage.EnterDelay > 0 ? stage.EnterDelay : ComponentInvoker.NextFrame;
            _invoker.Invoke(stage.Enter, delay);
            ReportProgress();
            return;
        }

        _currentStage = _stages.Count;
        _onProgress.Invoke(1f);
        _invoker.Invoke(_finalize!, _finalizationDelay);
    }

    public void ReportProgress() => _onProgress.Invoke(progress);

    IEnumerator MonitorProgress()
    {
        var wait = new WaitForSeconds(ProgressInterval);
        while (true)
        {
            yield return wait;
            if (isInitializationFinished) yield break;
            ReportProgress();
        }
    }

    void FinishInitialization()
    {
        var loading = _loadingScene.SceneName;
        if (loading.Length > 0) SceneManager.UnloadSceneAsync(loading);
        _onInitializationComplete.Invoke();
    }
}
