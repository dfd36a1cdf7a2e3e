using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The simulated rewarded advert: a full-window overlay, labelled as simulated, that counts down unscaled frame
/// time and pays only when the countdown ends. Closing it earlier pays nothing. Made by <see cref="SimulatedAdvertScreen"/>.
/// </summary>
public sealed class SimulatedAdvertOverlay : Component
{
    public const string Title = "Simulated advert - no real advert is shown";
    public const string CloseEarly = "Close (no reward)";
    public const string CloseAfterReward = "Close";

    float _left;
    bool _closeAtEnd;
    Action? _onCountdownEnd;
    Action? _onClosed;
    TextLabel? _countdown;
    TextLabel? _closeCaption;

    /// <summary>Whether the countdown has ended and paid.</summary>
    public bool paid { get; private set; }

    public float secondsLeft => _left;

    /// <summary>The close button, which ends the advert at any time.</summary>
    public Button? closeButton { get; private set; }

    internal static SimulatedAdvertOverlay Show(float seconds, bool closeAtEnd, Action onCountdownEnd, Action onClosed)
    {
        var root = AdvertOverlayParts.Overlay("SimulatedAdvert");
        var overlay = root.AddComponent<SimulatedAdvertOverlay>();
        overlay._left = seconds;
        overlay._closeAtEnd = closeAtEnd;
        overlay._onCountdownEnd = onCountdownEnd;
        overlay._onClosed = onClosed;
        AdvertOverlayParts.Label("Title", root, new Vector2(0.05f, 0.6f), new Vector2(0.95f, 0.75f), Title, 56f);
        overlay._countdown = AdvertOverlayParts.Label("Countdown", root, new Vector2(0.05f, 0.45f), new Vector2(0.95f, 0.58f), overlay.CountdownText(), 72f);
        (overlay.closeButton, overlay._closeCaption) = AdvertOverlayParts.Button("Close", root, new Vector2(0.25f, 0.2f), new Vector2(0.75f, 0.28f), CloseEarly, overlay.Close);
        return overlay;
    }

    string CountdownText() =>
        paid ? "Reward earned" : "Reward in " + ((int)MathF.Ceiling(_left)).ToString(CultureInfo.InvariantCulture) + " s";

    protected override void Update()
    {
        if (paid) return;
        _left = MathF.Max(0f, _left - Time.unscaledDeltaTime);
        if (_left > 0f)
        {
            _countdown!.SetText(CountdownText());
            return;
        }
        paid = true;
        _countdown!.SetText(CountdownText());
        _closeCaption!.SetText(CloseAfterReward);
        try { _onCountdownEnd?.Invoke(); }
        catch (Exception e) { Log.Exception(e, this); }
        if (_closeAtEnd) Close();
    }

    /// <summary>Ends the advert: with the reward if the countdown had ended, else with none.</summary>
    public void Close()
    {
        if (_onClosed is not { } closed) return;
        _onClosed = null;
        _onCountdownEnd = null;
        Destroy(sceneObject);
        closed();
    }
}
