using Kestrune.Common;
using Kestrune.Common.Events;
using Platform.Assets;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Ads;

/// <summary>
/// Keeps one rewarded advert loaded at all times: loads once the network is ready, retries on the wall clock after a
/// failed load or show, loads again after each showing, and follows the player's personalised-ads setting. Loading
/// never starts while an advert loads or shows. Started by a scene event (<see cref="Initialize"/>); main thread only.
/// </summary>
public partial class AdManager : DataAsset, IAdShowListener
{
    [Serialized] AdNetworkAdapter? _adAdapter = null;
    [Serialized] GameSettings? _settings = null;

    /// <summary>Retry timeout in seconds after a failed load or show.</summary>
    [Serialized, NonNegative] int _retryTimeout = 10;

    /// <summary>Seconds a speed-up advert button takes off a wait.</summary>
    [Serialized, NonNegative] int _adShortenAmount = 0;

    bool _initialized;
    AdState _adState;
    readonly Kestrune.Common.Timer _retryTimer = new();
    GameSettings? _subscribedSettings;

    public event Callback? onAdLoadBegin;
    public event Callback? onAdLoaded;
    public event Callback? onAdFailedToLoad;
    public event Callback? onAdShown;
    public event Callback? onAdFailedToShow;
    public event Callback? onAdClosed;

    public AdState adState => _adState;

    public bool initialized => _initialized;

    public bool isRewardedAdReady => _adState == AdState.Loaded;

    public bool isRewardedAdLoading => _adState == AdState.Loading;

    /// <summary>An advert is on screen: a pause it causes is no absence.</summary>
    public bool isRewardedAdShown => _adState == AdState.Shown;

    public int adShortenAmount => _adShortenAmount;

    public AdNetworkAdapter? adAdapter => _adAdapter;

    /// <summary>The retry after a failure is waiting.</summary>
    public bool retryPending => _retryTimer.active;

    protected override void OnEnable()
    {
        _initialized = false;
        _adState = AdState.None;
    }

    protected override void OnDisable()
    {
        _retryTimer.Cancel();
        if (_subscribedSettings is { } settings) settings.onPersonalizedAdsEnabled -= OnTrackingPreferenceChanged;
        _subscribedSettings = null;
    }

    /// <summary>Readies the network unless it already is; a second call before it answers asks again.</summary>
    public void Initialize()
    {
        if (_initialized) return;
        if (_adAdapter is null)
        {
            Log.Error($"{name} has no advert network adapter; no adverts will load", this);
            return;
        }
        _adAdapter.Initialize(OnAdapterInitialize);
    }

    void OnAdapterInitialize(bool success)
    {
        _initialized = success;
        if (_settings is { } settings)
        {
            OnTrackingPreferenceChanged(settings.personalizedAds);
            if (_subscribedSettings is null)
            {
                settings.onPersonalizedAdsEnabled += OnTrackingPreferenceChanged;
                _subscribedSettings = settings;
            }
        }
        LoadRewardedAd();
    }

    /// <summary>A changed setting takes effect with a fresh advert, unless one is loading or showing.</summary>
    void OnTrackingPreferenceChanged(bool enabled)
    {
        _adAdapter?.SetTrackingEnabled(enabled);
        LoadRewardedAd();
    }

    /// <summary>Starts a load, cancelling any pending retry; nothing while an advert loads or shows.</summary>
    public void LoadRewardedAd()
    {
        if (_adState is AdState.Loading or AdState.Shown || _adAdapter is null) return;
        _retryTimer.Cancel();
        _adState = AdState.Loading;
        onAdLoadBegin?.Invoke();
        _adAdapter.LoadRewardedAd(OnAdLoaded, OnAdFailedToLoad);
    }

    /// <summary>Shows the advert; <paramref name="rewardCallback"/> runs only when the network reports the reward.</summary>
    public void ShowRewardedAd(Action rewardCallback)
    {
        ArgumentNullException.ThrowIfNull(rewardCallback);
        if (_adAdapter is null)
        {
            OnAdFailedToShow();
            return;
        }
        _adAdapter.ShowRewardedAd(this, rewardCallback);
    }

    public void RegisterForChanges(IAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        onAdLoadBegin += listener.OnAdLoadBegin;
        onAdLoaded += listener.OnAdLoaded;
        onAdFailedToLoad += listener.OnAdFailedToLoad;
    }

    public void UnregisterFromChanges(IAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        onAdLoadBegin -= listener.OnAdLoadBegin;
        onAdLoaded -= listener.OnAdLoaded;
        onAdFailedToLoad -= listener.OnAdFailedToLoad;
    }

    void OnAdLoaded()
    {
        _adState = AdState.Loaded;
        onAdLoaded?.Invoke();
    }

    void OnAdFailedToLoad()
    {
        _adState = AdState.Failed;
        onAdFailedToLoad?.Invoke();
        RetryLoad();
    }

    void RetryLoad() => _retryTimer.Start(_retryTimeout, LoadRewardedAd);

    public void OnAdShown()
    {
        _adState = AdState.Shown;
        onAdShown?.Invoke();
    }

    public void OnAdFailedToShow()
    {
        _adState = AdState.Failed;
        onAdFailedToShow?.Invoke();
        RetryLoad();
    }

    public void OnAdClosed()
    {
        _adState = AdState.None;
        onAdClosed?.Invoke();
        LoadRewardedAd();
    }
}
