using Kestrune.Ads;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Starts the economy's clock on its own object, hears the app pausing, resuming and quitting, and pays what an
/// offline simulation found. A resume after a long enough absence loads the resume overlay, whose scene plays the
/// absence back. Offline income is paid here and only here: the played part reached the bank as it was played, and
/// the residue is paid whether or not the report is shown.
/// </summary>
public class GameManager : ComponentSingleton<GameManager>
{
    public const int TargetFrameRate = 60;

    [Serialized] GlobalConfig? _config = null;
    [Serialized] GameState? _state = null;
    [Serialized] AdManager? _adManager = null;
    public Bank? bank;
    /// <summary>The overlay scene that plays an absence back on resume.</summary>
    public SceneReference onResumeScene = new();
    public SceneEvent onPause = new();
    public SceneEvent onResume = new();
    public SceneEvent onOfflineReport = new();
    public SceneEvent onQuit = new();
    /// <summary>Boosters running only in debug mode.</summary>
    public PlainBooster?[] debugBoosters = [];

    bool _pausedForAd;

    /// <summary>
    /// Whether a rewarded advert is on screen: a pause it causes still pays the absence but shows no report. Asked
    /// at each pause; when unset, the advert manager answers (none wired: no advert).
    /// </summary>
    public Func<bool>? isRewardedAdShown { get; set; }

    public bool pausedForAd => _pausedForAd;

    protected override void OnCreateInstance()
    {
        Application.targetFrameRate = TargetFrameRate;
        bool started = Engine.Start(sceneObject);
        // The spelling is what the logs have always shown; tools search for it.
        Log.Info("Engine started succesfully: " + started, this);
    }

    protected override void Start()
    {
#if DEBUG
        foreach (var booster in debugBoosters)
            if (booster.IsAlive()) booster.SetActive(true);
#endif
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            onPause.Invoke();
            _pausedForAd = isRewardedAdShown?.Invoke() ?? (_adManager.IsAlive() && _adManager.isRewardedAdShown);
            return;
        }
        onResume.Invoke();
        if (_state.IsAlive() && _config.IsAlive() && _state.timeSpan >= _config.minSimulatedAbsenceTime && SceneManager.activeScene is { isLoaded: true })
            InitializationManager.BeginOverlayInitialization(onResumeScene.SceneName);
    }

    protected override void OnApplicationQuit() => onQuit.Invoke();

    /// <summary>Pays the residue of a simulation, then offers the offline report when the absence was worth one.</summary>
    public void OnSimulationComplete(SimulationResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.residue is { } residue)
        {
            foreach (var amount in residue) Pay(amount);
            Log.Info("Added simulation residue: " + GameSimulator.Join(residue), this);
        }
        if (_config.IsAlive() && result.awayTime > _config.minOfflineReportingTime && result.containsBalance && !_pausedForAd)
            onOfflineReport.Invoke();
    }

    // A gain is added; a loss takes what the bank holds of it, at most.
    void Pay(currency amount)
    {
        if (!bank.IsAlive() || (double)amount == 0) return;
        if (amount > 0)
        {
            bank.Add(amount);
            return;
        }
        var take = new currency(Math.Min(-(double)amount, bank.Get(amount.type!)), amount.type);
        if (take > 0) bank.Spend(take);
    }
}
