using System.Collections;
using Kestrune.Common;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Events;
using Platform.Routines;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.Ads;

/// <summary>
/// A button that shows a rewarded advert: its label while one is ready, a loading label filling in one character at
/// a time while one loads, an unavailable label otherwise. Pressed with an advert ready, it shows it and, once the
/// network reports the reward, raises the reward events with the manager's wait reduction.
/// </summary>
public class RewardedAdButton : ComponentInvoker, IAdLoadListener
{
    public const float LoadingStep = 0.3f;

    [Serialized] AdManager? _adManager = null;
    [Serialized] Event? _adRewardEarnedEvent = null;
    [Serialized] Event? _adShowEvent = null;
    [Serialized] Button? _button = null;
    [Serialized] TextLabel? _label = null;
    [Serialized] TextLabel? _unavailableLabel = null;
    [Serialized] TextLabel? _loadingLabel = null;
    [Serialized] SceneEvent<bool> _onAdAvailable = new();
    [Serialized] SceneEvent<int> _onAdRewardEarned = new();

    Func<IEnumerator>? _loadingDots;

    public AdManager? adManager
    {
        get => _adManager;
        set => _adManager = value;
    }

    public SceneEvent<bool> onAdAvailable => _onAdAvailable;

    public SceneEvent<int> onAdRewardEarned => _onAdRewardEarned;

    public bool isAdAvailable
    {
        get => _button is { interactable: true };
        set
        {
            if (_button is not null) _button.interactable = value;
            _onAdAvailable.Invoke(value);
        }
    }

    /// <summary>The label shown while an advert is ready.</summary>
    public string text
    {
        get => _label?.text ?? "";
        set => _label?.SetText(value);
    }

    protected override void Awake()
    {
        _loadingDots = LoadingDots;
        _button?.onClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        if (_adManager is null) return;
        SetAdIsReady(_adManager.adState == AdManager.AdState.Loaded, _adManager.adState == AdManager.AdState.Loading);
        _adManager.RegisterForChanges(this);
    }

    protected override void OnDisable() => _adManager?.UnregisterFromChanges(this);

    public void OnAdLoadBegin() => SetAdIsReady(false, true);

    public void OnAdLoaded() => SetAdIsReady(true, false);

    public void OnAdFailedToLoad() => SetAdIsReady(false, false);

    public void SetAdIsReady(bool adReady, bool willLoadNext)
    {
        Show(_label, adReady);
        Show(_unavailableLabel, !adReady && !willLoadNext);
        Show(_loadingLabel, willLoadNext && !adReady);
        if (adReady) CancelRun(_loadingDots);
        else if (willLoadNext && _loadingDots is not null && isActiveAndEnabled) Run(_loadingDots);
        isAdAvailable = adReady;
    }

    /// <summary>Shows the advert when one is ready; any other press does nothing.</summary>
    public void OnClick()
    {
        if (_adManager is not { adState: AdManager.AdState.Loaded, adAdapter: { } adapter }) return;
        adapter.ShowRewardedAd(_adManager, AdRewardEarned);
        _adShowEvent?.Invoke();
    }

    public void AdRewardEarned()
    {
        _adRewardEarnedEvent?.Invoke();
        _onAdRewardEarned.Invoke(_adManager?.adShortenAmount ?? 0);
    }

    static void Show(TextLabel? label, bool visible)
    {
        if (label is not null) label.enabled = visible;
    }

    // The loading text fills in one character every step of game time, then starts again empty.
    IEnumerator LoadingDots()
    {
        if (_loadingLabel is not { } label) yield break;
        int count = label.text.Length;
        for (int counter = 0; ; counter++)
        {
            label.maxVisibleCharacters = counter % (count + 1);
            yield return new WaitForSeconds(LoadingStep);
        }
    }
}
