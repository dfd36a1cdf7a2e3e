using Platform.Core;

namespace Platform.Services;

/// <summary>
/// One rewarded advert loaded from the local advert network. It can be shown once; its full-window events come
/// through <see cref="opened"/>, <see cref="closed"/> and <see cref="failedToShow"/>, and the reward only when
/// the countdown has run to its end.
/// </summary>
public sealed class LocalRewardedAd
{
    readonly LocalAdvertNetwork _network;
    bool _shown;
    bool _destroyed;

    internal LocalRewardedAd(LocalAdvertNetwork network, AdvertRequest request)
    {
        _network = network;
        this.request = request;
    }

    public AdvertRequest request { get; }

    public event Action? opened;
    public event Action? closed;
    public event Action? failedToShow;

    /// <summary>True until it has been shown or destroyed.</summary>
    public bool CanShowAd() => !_shown && !_destroyed;

    /// <summary>Shows the advert over the game; <paramref name="onReward"/> runs only if its countdown ends.</summary>
    public void Show(Action onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        if (!CanShowAd() || _network.screen is not { } screen)
        {
            Log.Warning(_destroyed ? "Local adverts: a destroyed advert can't be shown" : _shown ? "Local adverts: an advert is shown only once" : "Local adverts: there is no screen to show the advert on");
            failedToShow?.Invoke();
            return;
        }
        _shown = true;
        opened?.Invoke();
        screen.ShowAdvert(LocalAdvertNetwork.options.countdownSeconds, LocalAdvertNetwork.options.answersByItself, onReward, () => closed?.Invoke());
    }

    /// <summary>Lets the advert go; it can't be shown afterwards.</summary>
    public void Destroy() => _destroyed = true;
}
