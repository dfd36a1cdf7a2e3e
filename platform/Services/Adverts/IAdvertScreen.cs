namespace Platform.Services;

/// <summary>
/// Where the local advert network shows itself: the consent question and the simulated advert. The UI layer
/// draws them; the network only decides when.
/// </summary>
public interface IAdvertScreen
{
    /// <summary>Asks whether adverts may be personalised; <paramref name="onAnswer"/> gets the answer when the player gives one.</summary>
    void AskConsent(Action<bool> onAnswer);

    /// <summary>
    /// Shows the simulated advert over everything. It counts down <paramref name="seconds"/> of unscaled frame time,
    /// then calls <paramref name="onCountdownEnd"/> (and closes by itself when <paramref name="closeAtEnd"/>);
    /// <paramref name="onClosed"/> is called once when it goes away, early or not.
    /// </summary>
    void ShowAdvert(float seconds, bool closeAtEnd, Action onCountdownEnd, Action onClosed);
}
