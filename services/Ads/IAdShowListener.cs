namespace Kestrune.Ads;

/// <summary>Hears an advert's showing: on screen, failed to show, closed.</summary>
public interface IAdShowListener
{
    void OnAdShown();

    void OnAdFailedToShow();

    void OnAdClosed();
}
