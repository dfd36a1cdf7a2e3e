namespace Kestrune.Ads;

/// <summary>Hears an advert's loading: begun, loaded, failed.</summary>
public interface IAdLoadListener
{
    void OnAdLoadBegin();

    void OnAdLoaded();

    void OnAdFailedToLoad();
}
