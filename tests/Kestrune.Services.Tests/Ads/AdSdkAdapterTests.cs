/*
 * Runs AdManager with the local adapter and LocalAdvertNetwork, from consent through loading to
 * the reward. Most tests call Ready first, which initializes the manager and runs frames until an
 * advert is loaded. Tests that need other adapter settings replace the fixture through Restart,
 * and the consent tests start a second fixture on the first one's folder to play a new run on the
 * same device. Delays and countdowns are counted in frames of 0.1 s.
 */
using Kestrune.Ads;
using Platform.Core;
using Platform.Services;
using Platform.UI;
using static Kestrune.Ads.AdManager;

namespace Kestrune.Services.Tests.Ads;

/// <summary>
/// The advert manager over the local adapter and the local advert network: the "npa" extra, consent once per
/// device, failing loads, what is posted to the main thread and what is not, and the reward only at the countdown's end.
/// </summary>
public sealed class AdSdkAdapterTests : IDisposable
{
    /// <summary>
    /// Not readonly because Restart replaces it; Dispose then cleans up whichever fixture is
    /// current.
    /// </summary>
    AdvertFixture _game;

    public AdSdkAdapterTests() => _game = new(AdvertFixture.LocalAdapter);

    public void Dispose() => _game.Dispose();

    AdManager manager => _game.manager;

    /// <summary>
    /// Looked up at each use, so that after a restart the tests read the current network and not
    /// one kept from the earlier run.
    /// </summary>
    static LocalAdvertNetwork network => LocalAdvertNetwork.instance;

    static SimulatedAdvertOverlay? overlay => Platform.Scenes.SceneManager.FindObjectOfType<SimulatedAdvertOverlay>();

    /// <summary>
    /// The text is placed straight after the adapter's name in its JSON, so it has to begin with a
    /// comma. The old fixture goes first and takes its data folder with it, so nothing carries
    /// over.
    /// </summary>
    void Restart(string adapterFields)
    {
        _game.Dispose();
        _game = new(AdvertFixture.LocalAdapter, adapterFields: adapterFields);
    }

    void Ready()
    {
        manager.Initialize();
        // If no advert gets ready, the whole log becomes the failure message.
        Assert.True(_game.RunUntil(() => manager.isRewardedAdReady), string.Join("\n", _game.log.Select(e => e.message)));
    }

    /// <summary>
    /// One value for each request, in the order they were made.
    /// </summary>
    IEnumerable<string> Npa => network.requests.Select(r => r.extras["npa"]);

    /// <summary>
    /// The extra is the reverse of the setting: "1" when personalised adverts are off, "0" when on.
    /// Changing the setting adds a second request, so off and then on reads "1 0".
    /// </summary>
    [Theory]
    [InlineData(false, null, "1")]
    [InlineData(true, null, "0")]
    [InlineData(false, true, "1 0")]
    [InlineData(true, false, "0 1")]
    public void EveryRequestCarriesNpaFromThePersonalisedSettingAndAChangeLoadsAFreshAdvert(bool personal, bool? changedTo, string npa)
    {
        _game.settings.personalizedAds = personal;
        Ready();
        if (changedTo is { } change)
        {
            _game.settings.personalizedAds = change;
            Assert.True(_game.RunUntil(() => manager.isRewardedAdReady));
        }

        Assert.Equal(npa, string.Join(' ', Npa));
        Assert.Equal(npa.Split(' ').Select(v => $"Rewarded ad requested with npa = {v}"), _game.Logged(LogLevel.Info).Where(m => m.Contains("npa", StringComparison.Ordinal)));
    }

    [Fact]
    public void ConsentIsAskedOnceAndKeptAcrossRestarts()
    {
        var folder = _game.folder;
        Ready();
        Assert.Equal(1, network.consentQuestions);
        // Only the host is stopped here. Disposing the fixture would delete the folder that the
        // second one is about to use; that happens after the test, when the second fixture is
        // already gone.
        _game.host.Dispose();

        using var second = new AdvertFixture(AdvertFixture.LocalAdapter, folder);
        second.manager.Initialize();
        Assert.True(second.RunUntil(() => second.manager.isRewardedAdReady));

        Assert.Equal(0, LocalAdvertNetwork.instance.consentQuestions);
        Assert.Equal(LocalConsentStatus.Obtained, LocalAdvertNetwork.instance.consentStatus);
        // Obtained only says that the question was answered; the answer itself, with the setting
        // left off, is no.
        Assert.False(LocalAdvertNetwork.instance.personalisedConsent);
    }

    [Fact]
    public void AKeptConsentThatIsNeither0Nor1IsAskedAgainWithOneWarningNamingTheFile()
    {
        var folder = _game.folder;
        Ready();
        // Has to be written and saved before the host stops, since the second fixture reads it
        // back from the folder.
        PlayerPrefs.SetInt(LocalAdvertNetwork.ConsentKey, 7);
        PlayerPrefs.Save();
        _game.host.Dispose();

        using var second = new AdvertFixture(AdvertFixture.LocalAdapter, folder);
        second.manager.Initialize();
        Assert.True(second.RunUntil(() => second.manager.isRewardedAdReady));

        Assert.Equal(1, LocalAdvertNetwork.instance.consentQuestions);
        var warning = Assert.Single(second.Logged(LogLevel.Warning), m => m.Contains(LocalAdvertNetwork.ConsentKey, StringComparison.Ordinal));
        Assert.Contains(PlayerPrefs.path, warning, StringComparison.Ordinal);
        Assert.Equal(LocalConsentStatus.Obtained, LocalAdvertNetwork.instance.consentStatus);
    }

    /// <summary>
    /// Loads are counted from 1 and each multiple of failEvery fails: with 2 that is the second of
    /// three loads, with 1 all of them.
    /// </summary>
    [Theory]
    [InlineData(1, "Failed Failed Failed")]
    [InlineData(2, "Loaded Failed Loaded")]
    [InlineData(3, "Loaded Loaded Failed")]
    public void LoadsFailAsConfiguredWithTheErrorLoggedAndARetryPending(int failEvery, string outcomes)
    {
        Restart($""", "_failEvery": {failEvery}, "_loadDelaySeconds": 0.5""");
        var seen = new List<AdState>();
        manager.Initialize();
        for (int load = 0; load < 3; load++)
        {
            // Initialize has already begun the first load, so only the later rounds ask for one.
            if (load > 0) manager.LoadRewardedAd();
            Assert.True(_game.RunUntil(() => manager.adState is AdState.Loaded or AdState.Failed));
            seen.Add(manager.adState);
            // A retry waits after a failure and at no other time, so a later success must also
            // have cleared the one before it.
            Assert.Equal(manager.adState == AdState.Failed, manager.retryPending);
        }

        Assert.Equal(outcomes, string.Join(' ', seen));
        Assert.Equal(seen.Count(s => s == AdState.Failed), _game.Logged(LogLevel.Error).Count(m => m.StartsWith(AdSdkAdapter.FailedToLoadMessage + "no advert", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALoadTakesItsRealTimeDelay()
    {
        Restart(""", "_loadDelaySeconds": 2""");
        manager.Initialize();
        Assert.True(_game.RunUntil(() => manager.isRewardedAdLoading));
        // A delay of 2 s is 20 frames: after 19 the load must still be running and after 21 it
        // must be done, which leaves one frame of slack on either side.
        _game.RunFrames(19);
        Assert.True(manager.isRewardedAdLoading);
        _game.RunFrames(2);
        Assert.True(manager.isRewardedAdReady);
    }

    [Fact]
    public void WithNoAdvertLoadedAShowFailsAtOnceWhileTheNetworksAnswersComeOnlyAtTheFramesEnd()
    {
        // Nothing is initialized yet, so the manager refuses by itself and the state changes
        // within the call.
        manager.ShowRewardedAd(() => { });
        Assert.Equal(AdState.Failed, manager.adState);

        Ready();
        manager.ShowRewardedAd(() => { });
        // The network has accepted the show, but its answer waits for the main thread, so the
        // state is still Loaded until a frame has run.
        Assert.Equal(AdState.Loaded, manager.adState);
        _game.RunFrames(1);
        Assert.Equal(AdState.Shown, manager.adState);
        Assert.True(manager.isRewardedAdShown);
    }

    /// <summary>
    /// The countdown takes 50 frames, so 48 end just before it and 52 just after. Both ways of
    /// closing lead to Loading, because the manager then fetches the next advert.
    /// </summary>
    public static TheoryData<string, int, bool, AdState> Showings => new()
    {
        // Frames of 0.1 s, counted from the overlay's first update; the countdown is 5 s of unscaled frame time.
        { "closed after 2 s", 20, false, AdState.Loading },
        { "still counting at 4.8 s", 48, false, AdState.Shown },
        { "run to its end", 52, true, AdState.Loading },
    };

    [Theory]
    [MemberData(nameof(Showings))]
    public void TheRewardIsPaidOnlyWhenTheCountdownEndsAndClosingEarlyPaysNothing(string showing, int frames, bool rewarded, AdState after)
    {
        Ready();
        int rewards = 0;
        int closes = 0;
        manager.onAdClosed += () => closes++;
        manager.ShowRewardedAd(() => rewards++);
        // The overlay exists as soon as the show is asked for, before any frame has run.
        var shown = overlay!;
        _game.RunFrames(frames - 1);
        // The row's name decides whether the button is pressed, so a row that closes early must
        // begin with "closed". The press comes before the last frame, which delivers the answer.
        if (showing.StartsWith("closed", StringComparison.Ordinal)) shown.closeButton!.Click();
        _game.RunFrames(1);

        Assert.Equal(rewarded ? 1 : 0, rewards);
        // An advert that runs to its end reports one close as well, just like one that is closed
        // early.
        Assert.Equal(after == AdState.Shown ? 0 : 1, closes);
        Assert.Equal(after, manager.adState);
        Assert.Equal(after == AdState.Shown, overlay.IsAlive());
    }
}
