using Platform.Assets;

namespace Kestrune.Ads;

/// <summary>The seam between the advert manager and an advertising network.</summary>
public abstract class AdNetworkAdapter : DataAsset
{
    /// <summary>Readies the network; <paramref name="callback"/> says whether it succeeded.</summary>
    public abstract void Initialize(Action<bool> callback);

    /// <summary>Whether adverts may be personalised for the player.</summary>
    public abstract void SetTrackingEnabled(bool enabled);

    public abstract void LoadRewardedAd(Action onAdLoaded, Action onAdFailedToLoad);

    /// <summary>Shows the loaded advert; <paramref name="onReward"/> runs only when the network says the reward was earned.</summary>
    public abstract void ShowRewardedAd(IAdShowListener listener, Action onReward);
}
