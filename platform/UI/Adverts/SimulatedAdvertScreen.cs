/*
 * Puts a consent question or a rewarded advert over the game and reports back through callbacks.
 * The question is handled here; the advert's countdown and closing run in SimulatedAdvertOverlay.
 */
using System.Numerics;
using Platform.Services;

namespace Platform.UI;

/// <summary>Draws the local advert network's consent question and adverts as full-window overlays on top of the game.</summary>
public sealed class SimulatedAdvertScreen : IAdvertScreen
{
    public const string ConsentQuestion = "Simulated advert consent: may adverts be personalised for you?";

    public void AskConsent(Action<bool> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        var root = AdvertOverlayParts.Overlay("SimulatedAdvertConsent");
        AdvertOverlayParts.Label("Question", root, new Vector2(0.05f, 0.55f), new Vector2(0.95f, 0.75f), ConsentQuestion, 52f);
        bool answered = false;
        void Answer(bool allowed)
        {
            // Both buttons share this flag, so onAnswer runs at most once per question.
            if (answered) return;
            answered = true;
            Platform.Core.PlatformObject.Destroy(root);
            onAnswer(allowed);
        }
        AdvertOverlayParts.Button("Allow", root, new Vector2(0.1f, 0.3f), new Vector2(0.45f, 0.38f), "Allow", () => Answer(true));
        AdvertOverlayParts.Button("Refuse", root, new Vector2(0.55f, 0.3f), new Vector2(0.9f, 0.38f), "Don't allow", () => Answer(false));
    }

    /// <summary>
    /// A finished countdown runs onCountdownEnd before onClosed; an early close runs onClosed
    /// alone.
    /// </summary>
    public void ShowAdvert(float seconds, bool closeAtEnd, Action onCountdownEnd, Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onCountdownEnd);
        // The overlay's Close returns at once without an onClosed, so a null would leave it
        // covering the game.
        ArgumentNullException.ThrowIfNull(onClosed);
        SimulatedAdvertOverlay.Show(seconds, closeAtEnd, onCountdownEnd, onClosed);
    }
}
