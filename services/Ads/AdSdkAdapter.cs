using Platform.Core;
using Platform.Serialization;
using Platform.Services;
using Platform.UI;

namespace Kestrune.Ads;

/// <summary>
/// The advert network adapter over the local advert network (<see cref="LocalAdvertNetwork"/>): asks consent once,
/// initializes, loads rewarded adverts with the "npa" extra ("1" non-personalised, "0" personalised) and shows them
/// as the simulated countdown. Every answer of the network is posted to the main thread captured by
/// <see cref="Initialize"/>; only the failure to show with no advert loaded is called directly.
/// </summary>
public sealed class AdSdkAdapter : AdNetworkAdapter
{
    /// <summary>The network's public test rewarded units, for designers to copy.</summary>
    public const string RewardedTestUnitAndroid = "ca-app-pub-3940256099942544/5224354917";
    public const string RewardedTestUnitiOS = "ca-app-pub-3940256099942544/1712485313";

    public const string FailedToLoadMessage = "Rewarded ad failed to load an ad with error : ";

    [Serialized] string _rewardedAdUnitAndroid = RewardedTestUnitAndroid;
    [Serialized] string _rewardedAdUnitiOS = RewardedTestUnitiOS;

    /// <summary>Seconds of real time the local network takes to load an advert.</summary>
    [Serialized, NonNegative] float _loadDelaySeconds = 1f;
    /// <summary>0: loads never fail; 1: all fail; n: every n-th fails.</summary>
    [Serialized, NonNegative] int _failEvery = 0;
    /// <summary>Seconds of unscaled frame time the simulated advert runs before it pays.</summary>
    [Serialized, Positive] float _countdownSeconds = 5f;

    LocalRewardedAd? _rewardedAd;
    string _npaValue = "0";
    SynchronizationContext? _mainThreadContext;

    /// <summary>The "npa" extra the next request carries.</summary>
    public string npaValue => _npaValue;

    /// <summary>The unit asked for on this platform: iOS's on iOS, Android's elsewhere.</summary>
    public string rewardedAdUnit => OperatingSystem.IsIOS() ? _rewardedAdUnitiOS : _rewardedAdUnitAndroid;

    protected override void OnEnable()
    {
        _rewardedAd = null;
        _npaValue = "0";
        _mainThreadContext = null;
    }

    static LocalAdvertNetwork network => LocalAdvertNetwork.instance;

    public override void Initialize(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _mainThreadContext = SynchronizationContext.Current;
        var options = LocalAdvertNetwork.options;
        options.loadDelaySeconds = _loadDelaySeconds;
        options.failEvery = _failEvery;
        options.countdownSeconds = _countdownSeconds;
        network.screen ??= new SimulatedAdvertScreen();
        // Nothing to pause on this platform while an advert shows: the overlay covers the game, which keeps running.
        network.RequestConsentInfoUpdate((status, error) =>
        {
            if (error is not null)
            {
                Log.Error("Advert consent could not be updated: " + error, this);
                InitializeSDK(callback);
            }
            else if (status == LocalConsentStatus.Obtained) InitializeSDK(callback);
            else network.ShowConsentForm(formError =>
            {
                if (formError is not null) Log.Error("Advert consent form failed: " + formError, this);
                InitializeSDK(callback);
            });
        });
    }

    void InitializeSDK(Action<bool> callback) => network.Initialize(() => Post(() => callback(true)));

    public override void SetTrackingEnabled(bool enabled) => _npaValue = enabled ? "0" : "1";

    public override void LoadRewardedAd(Action onAdLoaded, Action onAdFailedToLoad)
    {
        ArgumentNullException.ThrowIfNull(onAdLoaded);
        ArgumentNullException.ThrowIfNull(onAdFailedToLoad);
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        var request = new AdvertRequest(rewardedAdUnit, new Dictionary<string, string> { ["npa"] = _npaValue });
        Log.Info($"Rewarded ad requested with npa = {_npaValue}", this);
        network.LoadRewardedAd(request, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Error(FailedToLoadMessage + (error ?? ""), this);
                Post(onAdFailedToLoad);
                return;
            }
            _rewardedAd = ad;
            Post(onAdLoaded);
        });
    }

    public override void ShowRewardedAd(IAdShowListener listener, Action onReward)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(onReward);
        if (_rewardedAd is not { } ad)
        {
            listener.OnAdFailedToShow();
            return;
        }
        if (!ad.CanShowAd()) return;
        ad.opened += () => Post(listener.OnAdShown);
        ad.closed += () => Post(listener.OnAdClosed);
        ad.failedToShow += () => Post(listener.OnAdFailedToShow);
        ad.Show(() => Post(onReward));
    }

    // Only a plain argumentless callback is run from the queue.
    static readonly SendOrPostCallback s_run = static state => { if (state is Action action) action(); };

    void Post(Action action)
    {
        if (_mainThreadContext is { } context) context.Post(s_run, action);
        else action();
    }
}
