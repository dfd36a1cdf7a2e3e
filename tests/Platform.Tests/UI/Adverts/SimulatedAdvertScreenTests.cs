/*
 * Drives SimulatedAdvertScreen through real frames and taps, with a full-window button beneath it
 * that shows whether a press got through. The overlay's callbacks append to _heard, while clicks
 * on the button land in Journal.entries, so the tests check both order and count. Tap positions
 * are fractions of the window, matched to where the overlay places its buttons. A change to that
 * layout needs the same change here.
 */
using System.Numerics;
using Platform.Core;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Adverts;

/// <summary>The local advert network's overlays drawn over a game screen whose full-window button must not be reached.</summary>
public sealed class SimulatedAdvertScreenTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly SimulatedAdvertScreen _screen = new();
    readonly List<string> _heard = [];

    static readonly Vector2 Centre = new(UIFixture.Width / 2f, UIFixture.Height / 2f);
    // The close button spans a quarter to three quarters of the width, a fifth to 0.28 of the height.
    static readonly Vector2 CloseButton = new(UIFixture.Width * 0.5f, UIFixture.Height * 0.24f);
    /// <summary>
    /// Allow and refuse mirror each other about the middle of the width: 0.275 and 0.725 are both
    /// 0.225 from 0.5, so the tap at Centre between them answers nothing.
    /// </summary>
    static readonly Vector2 AllowButton = new(UIFixture.Width * 0.275f, UIFixture.Height * 0.34f);
    static readonly Vector2 RefuseButton = new(UIFixture.Width * 0.725f, UIFixture.Height * 0.34f);

    public SimulatedAdvertScreenTests() => _ui.Button("Below", null, UIFixture.FullScreen);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Runs are joined by single spaces, so a phrase is found within one run or across runs that
    /// break at a space.
    /// </summary>
    string Drawn() => string.Join(" ", _ui.recording.commands
        .Where(c => c.kind == UIDrawCommandKind.GlyphRun)
        .Select(c => _ui.recording.TextOf(c)));

    [Fact]
    public void TheAdvertIsDrawnOverEverythingLabelledAsSimulatedAndTakesEveryPressMeantForTheGame()
    {
        _screen.ShowAdvert(5f, closeAtEnd: false, () => _heard.Add("reward"), () => _heard.Add("closed"));
        _ui.Frame();

        Assert.Contains("Simulated", Drawn(), StringComparison.Ordinal);
        Assert.Contains("Reward in 5 s", Drawn(), StringComparison.Ordinal);
        Assert.Equal("Backdrop", UIFixture.HitAt(Centre));
        _ui.Tap(Centre);
        Assert.Empty(Journal.entries);

        // Closing before the five seconds are up must give "closed" alone, without the reward.
        _ui.Tap(CloseButton);
        _ui.Frame();
        Assert.Equal(["closed"], _heard);
        // The same point that hit the backdrop now reaches the button, which proves that the
        // overlay is gone.
        _ui.Tap(Centre);
        Assert.Equal(["Click Below"], Journal.entries);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(4f)]
    public void AfterItsSecondsOfUnscaledTimeTheAdvertPaysOnceAndWaitsToBeClosed(float timeScale)
    {
        // A countdown on scaled time would fail here: at 0 it would never pay, and at 4 each frame
        // would count 0.4 s, paying by the third frame.
        Time.timeScale = timeScale;
        _screen.ShowAdvert(1f, closeAtEnd: false, () => _heard.Add("reward"), () => _heard.Add("closed"));
        // Frames of 0.1 s: still counting after 0.8 s, paid by 1.2 s, whatever the scale.
        for (int frame = 0; frame < 8; frame++) _ui.Frame();
        Assert.Empty(_heard);
        for (int frame = 0; frame < 4; frame++) _ui.Frame();

        Assert.Equal(["reward"], _heard);
        Assert.Contains("Reward earned", Drawn(), StringComparison.Ordinal);
        // With closeAtEnd false the overlay outlives its countdown and still takes hits until the
        // close button is tapped.
        Assert.Equal("Backdrop", UIFixture.HitAt(Centre));
        _ui.Tap(CloseButton);
        Assert.Equal(["reward", "closed"], _heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheConsentQuestionIsDrawnOverTheGameAndAnsweredByItsButtons(bool allow)
    {
        _screen.AskConsent(allowed => _heard.Add(allowed ? "allowed" : "refused"));
        _ui.Frame();

        Assert.Contains("personalised", Drawn(), StringComparison.Ordinal);
        _ui.Tap(Centre);
        _ui.Tap(allow ? AllowButton : RefuseButton);
        _ui.Tap(Centre);

        Assert.Equal([allow ? "allowed" : "refused"], _heard);
        // Of the two taps at Centre only the one after the answer may click, hence a single entry.
        Assert.Equal(["Click Below"], Journal.entries);
    }
}
